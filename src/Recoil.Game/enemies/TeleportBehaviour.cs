/*
 * Moves the hero to the linked teleporter on entry, with a flag on both ends that stops the
 * arrival from sending it straight back. Each end clears its own flag when the hero leaves it.
 */
using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Player;
using Recoil.Engine.Physics;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>One of a teleporter pair: the hero stepping in comes out at the other, which stays quiet until the hero has left it.</summary>
public sealed class TeleportBehaviour : Behaviour
{
    public TeleportBehaviour? linkedTp;
    public Template? tpParticles;
    public AudioClip? audioClip;
    public bool teleported;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player) || teleported || linkedTp is null || linkedTp.IsDestroyed) return;
        // The body and PlayerTouch are looked up on the topmost parent, while the object that gets
        // moved is the one holding the collider.
        var top = go.Transform;
        while (top.Parent is not null) top = top.Parent;
        var rb = top.GameObject.GetComponent<Rigidbody>();
        if (rb is not null) rb.Velocity = Vector2.Zero;
        var to = linkedTp.Transform.Position;
        var at = go.Transform.Position;
        // Takes X and Y from the partner but keeps the hero's own depth.
        go.Transform.Position = new Vector3(to.X, to.Y, at.Z);
        HopOut(top.GameObject);
        if (tpParticles is not null) Spawn(tpParticles, Transform.Position, Quaternion.Identity);
        if (audioClip is not null) AudioSource.PlayClipAtPoint(audioClip, Camera.MainOf(World)?.Transform.Position ?? Transform.Position);
        teleported = true;
        // While this is set the partner's enter handler returns early.
        linkedTp.teleported = true;
    }

    private static void HopOut(GameObject hero) => hero.GetComponent<PlayerTouch>()?.Jump(1f);

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) teleported = false;
    }
}
