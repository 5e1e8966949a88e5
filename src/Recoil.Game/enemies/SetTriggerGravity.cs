/*
 * Swaps the drag of the hero's rigidbody on entering the trigger and puts the stored value back on
 * exit, so exit relies on an earlier enter having filled originalDrag.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>A zone that changes the hero's drag while inside (water, wind).</summary>
public sealed class SetTriggerGravity : Behaviour
{
    public float drag = 1f;
    public float originalDrag;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        // The tagged collider's object may carry no body itself, so the attached one is the
        // fallback.
        var rb = other.GameObject.GetComponent<Rigidbody>() ?? other.AttachedRigidbody;
        if (rb is null) return;
        originalDrag = rb.Drag;
        rb.Drag = drag;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        var rb = other.GameObject.GetComponent<Rigidbody>() ?? other.AttachedRigidbody;
        if (rb is not null) rb.Drag = originalDrag;
    }
}
