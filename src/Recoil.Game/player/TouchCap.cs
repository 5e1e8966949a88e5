/*
 * Update counts the timer down and then enables the collider; a player collision disables the
 * hero's controller and spawns the congratulation screen once.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;

namespace Recoil.Game.Player;

/// <summary>The end-of-game goal: after its timer it becomes solid; touching it stops the hero and congratulates.</summary>
public sealed class TouchCap : Behaviour
{
    public Template? congratsScreen;
    public float timer = 7f;
    private bool created;

    protected override void Update()
    {
        timer -= World.Clock.DeltaTime;
        // The timer keeps falling below zero, so the collider is enabled again on each later
        // frame.
        if (timer <= 0f)
        {
            var c = GetComponent<Collider>();
            if (c is not null) c.Enabled = true;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (created || !collision.OtherCollider.GameObject.CompareTag(Tags.Player)) return;
        // Latched before the spawn, so repeated contacts add no second screen.
        created = true;
        var p = collision.OtherCollider.GameObject.GetComponent<PlayerTouch>();
        if (p is not null) p.Enabled = false;
        if (congratsScreen is not null) World.Spawn(congratsScreen, Transform.Position);
    }
}
