/*
 * Keeps the camera's sideways offset equal to the hero's X while the hero is inside the trigger.
 * Enter and stay events record the hero in inside, and Update reapplies the offset between physics
 * events. Leaving forgets the hero and sets the offset's X back to 0.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Presentation;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>Inside this area the camera follows the hero sideways too (wide rooms).</summary>
public sealed class FollowPlayerZone : Behaviour
{
    private GameObject? inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.Player)) inside = other.GameObject;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        inside = other.GameObject;
        Follow();
    }

    protected override void Update()
    {
        if (inside is not null && !inside.IsDestroyed) Follow();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        // Cleared before the camera check, or the next Update would overwrite the reset offset.
        inside = null;
        var cam = CameraFollow.Instance;
        if (cam is null) return;
        cam.offset = cam.offset with { X = 0f };
    }

    private void Follow()
    {
        var cam = CameraFollow.Instance;
        if (cam is null || inside is null) return;
        // Y and Z keep whatever values the camera already has.
        cam.offset = new Vector3(inside.Transform.Position.X, cam.offset.Y, cam.offset.Z);
    }
}
