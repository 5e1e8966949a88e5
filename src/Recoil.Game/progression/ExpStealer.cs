/*
 * Counts the experience that orbs add to xp and, at xpNeeded, changes its look and what its
 * PropBehaviour will spawn. Separately, it keeps trying to find a place in a room.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Enemies;

namespace Recoil.Game.Progression;

/// <summary>A prop that swallows the orbs meant for the hero; once full it lights up and leaves something better behind.</summary>
public sealed class ExpStealer : Behaviour
{
    public SpriteRenderer? spriter;
    public Sprite? activeSprite;
    public int xpNeeded = 10;
    public int xp;
    public bool activated;
    public Template? nextObject;
    public Template? particles;
    public bool setted;

    protected override void Update()
    {
        if (xp >= xpNeeded)
        {
            // Particles and the new sprite come once, while spawnObject below is set again each
            // frame.
            if (!activated)
            {
                if (particles is not null) Spawn(particles, Transform.Position, Quaternion.Identity);
                ShowActive();
            }
            activated = true;
            var prop = GetComponent<PropBehaviour>();
            if (prop is not null) prop.spawnObject = nextObject;
        }
        // Retried each frame until TryPlace succeeds, then left alone.
        if (!setted) setted = RoomPlacement.TryPlace(this);
    }

    private void ShowActive()
    {
        if (spriter is not null && activeSprite is not null) spriter.Sprite = activeSprite;
    }
}
