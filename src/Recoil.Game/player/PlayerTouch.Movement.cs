using System.Numerics;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Presentation;

namespace Recoil.Game.Player;

public sealed partial class PlayerTouch
{
    /// <summary>Vertical speed is held within ±this every frame.</summary>
    public const float MaxVerticalSpeed = 13f;

    /// <summary>Length of the wall probe ahead of a walk step.</summary>
    public const float WallProbe = 0.2f;

    /// <summary>Once per frame: velocity clamp, keyboard, airborne bookkeeping.</summary>
    public void Movement()
    {
        if (rb is not null)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector2(0f, Math.Clamp(v.Y, -MaxVerticalSpeed, MaxVerticalSpeed));
        }

        // The take-off lasts while the jump still carries the hero up.
        if (takingOff && (rb is null || rb.Velocity.Y <= 0f)) takingOff = false;

        var input = World.Input;
        if (InLevelUpRoom())
        {
            // Space held ends the frame's movement here.
            if (LevelUpRoomKeys(input)) return;
        }
        else
        {
            // Space confirms the pause screen's entries: while paused, and just after, it is not a jump.
            bool menu = GameManager.paused || restPause;
            if (!menu && input.GetKey(Key.Space) && jumping && released) Shoot();
            if (!menu && input.GetKeyDown(Key.Space) && !jumping) Jump(1f);
            if (!jumping) released = false;
            else if (input.GetKeyUp(Key.Space)) released = true;

            if (input.GetKey(Key.D)) MoveRight();
            if (input.GetKey(Key.A)) MoveLeft();
        }

        if (!grounded)
        {
            vomitTime -= World.Clock.DeltaTime;
            if (vomitTime <= 0f)
            {
                float roll = World.Random.Value;
                if (Stats.vomit > 0f && roll <= Stats.vomit / 5f + 1f && vomitPack is not null)
                    World.Spawn(vomitPack, Position);
                vomitTime = vomitTimeMax;
            }
        }

        if (!input.GetKey(Key.A) && !input.GetKey(Key.D)) moving = false;
        if (grounded) brokeWall = false;
    }

    private bool InLevelUpRoom() => World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>() is { thisRoomIsShop: true };

    /// <summary>
    /// In the level-up room the keys drive the cards: A and D step the cursor, Space takes the card.
    /// Only a press counts (Space held from the level before takes nothing), and the screen itself
    /// refuses a confirm in its first second and after its first.
    /// </summary>
    private bool LevelUpRoomKeys(Recoil.Engine.Input.InputState input)
    {
        var screen = World.FindWithTag(Tags.PU)?.GetComponent<Progression.PowerUpSelector>();
        if (input.GetKey(Key.Space))
        {
            if (input.GetKeyDown(Key.Space)) screen?.Confirm();
            return true;
        }
        if (screen is null) return false;
        if (input.GetKeyDown(Key.D)) screen.currentIntSelected += 1;
        if (input.GetKeyDown(Key.A)) screen.currentIntSelected -= 1;
        return false;
    }

    public void MoveRight() => Walk(1f);

    public void MoveLeft() => Walk(-1f);

    private void Walk(float dir)
    {
        if (GameManager.paused || isSpawning) return;
        behaviour?.ResetSlide();

        var origin = Transform.Position2;
        if (World.Physics.Raycast(origin, new Vector2(dir, 0f), WallProbe, Layers.MaskOf(Layers.Default), out var hit))
        {
            var wall = hit.GameObject;
            if (wall.CompareTag(Tags.Ground) || wall.CompareTag(Tags.Wall) || wall.CompareTag(Tags.Distruttibile)) return;
        }

        Transform.Position += new Vector3(walkSpeed * Stats.mspeedBoost * dir, 0f, 0f);

        var gun = Gun();
        if (gun is not null) gun.flipped = flipped;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(dir > 0f ? x : -x, s.Y, s.Z);
        moving = true;
        flipped = dir < 0f;
    }

    /// <summary>One jump: an upward impulse of <see cref="dashPower"/> × <paramref name="nerf"/>.</summary>
    public void Jump(float nerf)
    {
        if (isSpawning) return;
        playedGrounded = false;
        if (grounded && jumpParticles is not null)
            World.Spawn(jumpParticles, spawnPoint?.Position ?? Position);

        float strength = underwater ? dashPower / 17f : dashPower;
        if (Stats.gasJump > 0f)
        {
            if (gasExplosion is not null) World.Spawn(gasExplosion, Position);
            strength *= Stats.gasJump / 5f + 1f;
        }
        PlayAtCamera(Pick(World, jumpSound));
        rb?.AddForce(new Vector2(0f, strength * nerf), ForceMode.Impulse);
        jumping = true;
        takingOff = true;
        behaviour?.ResetSlide();
    }

    /// <summary>Refills the energy while standing; called by the ground contacts.</summary>
    public void ResetEnergyOnGround()
    {
        if (!grounded || jumping) return;
        if (energy != energyMax)
        {
            World.Spawn("Prefabs/ReloadAnimation", Position, Quaternion.Identity);
            GameAudio.PlayAtCamera(World, "Sounds/reloadSound");
        }
        else if (!playedGrounded)
        {
            World.Spawn("Prefabs/World/Utilities/LandParticles", Position, Quaternion.Identity);
            playedGrounded = true;
        }
        energy = energyMax;
    }

    /// <summary>Adds an impulse of <paramref name="power"/> along the normalised direction (dir_x, dir_y).</summary>
    public void RandomDirKnockback(float power, float dir_x, float dir_y)
    {
        var d = new Vector2(dir_x, dir_y);
        if (d.LengthSquared() == 0f || rb is null) return;
        rb.AddForce(Vector2.Normalize(d) * power, ForceMode.Impulse);
    }

    /// <summary>Holds the body still (kinematic) for <paramref name="time"/> seconds.</summary>
    public void StopRigidBody(float time)
    {
        if (rb is null) return;
        rb.IsKinematic = true;
        Invoke(nameof(RestartRigidbody), time);
    }

    public void RestartRigidbody()
    {
        if (rb is not null) rb.IsKinematic = false;
    }

    /// <summary>The dash ability: an upward impulse of <see cref="dashPower"/> × 1.2.</summary>
    public void DashUp() => rb?.AddForce(new Vector2(0f, dashPower * 1.2f), ForceMode.Impulse);

    public void UseAbility() => character?.UseAbility();
}
