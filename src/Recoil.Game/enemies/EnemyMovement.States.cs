/*
 * Advances the enemy's rest and walk cycle by one step per call. Update calls StateHandler only
 * while the hero is within triggerRange, the run goes on and the game is not paused, so both
 * countdowns freeze otherwise. Rest runs fatigue out, picks the next attack and hands over to
 * Walk, which runs movingTime out and then attacks or rests again. The other states have no case
 * here and last until something else, such as SetFatigue, changes them.
 */
using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

public sealed partial class EnemyMovement
{
    private void StateHandler(GameObject p)
    {
        switch (state)
        {
            case State.Fatigue:
                Rest();
                break;
            case State.Walking:
                Walk(p);
                break;
        }
    }

    private void Rest()
    {
        if (fatigue > 0f)
        {
            if (usesPath) SetPathMoving(false);
            fatigue -= World.Clock.DeltaTime;
            return;
        }
        if (hasAttack && randomAttacks.Length > 0)
            nextAttack = randomAttacks[World.Random.Range(0, randomAttacks.Length)];
        CalculateTarget();
        state = State.Walking;
        if (usesPath && destination?.Target is { } target && Vector2.Distance(Transform.Position2, target.Position2) <= triggerRange)
        {
            SetPathMoving(true);
            var p = Player();
            if (destination is not null && p is not null) destination.Target = p.Transform;
            // Start divided mSpeed by 10 for the per-frame steps of Move; this undoes it for the
            // path follower.
            if (follower is not null) follower.MaxSpeed = mSpeed * 10f;
        }
        fatigue = fatigueMax;
    }

    private void Walk(GameObject p)
    {
        if (movingTime > 0f)
        {
            Move(p);
            movingTime -= World.Clock.DeltaTime;
            return;
        }
        if (!canChangeTarget) CalculateTarget();
        float d = Vector2.Distance(Transform.Position2, p.Transform.Position2);
        // Attacks need half the trigger range: with 10, the hero must be within 5 units.
        if (d <= triggerRange * 0.5f && hasAttack)
        {
            if (nextAttack is not null && nextAttack.Tag == MovingToTargetTag)
            {
                state = State.MovingToTarget;
                nextAttack = null;
                return;
            }
            state = State.Attack;
            if (usesPath) SetPathMoving(false);
            PlayAttack();
        }
        else
        {
            SetFatigue();
        }
        movingTime = movingTimeMax;
    }

    private void Move(GameObject p)
    {
        PlayWalk();
        // With targetIsPlayer set, this method only animates and turns the enemy; its position is
        // left alone.
        if (!targetIsPlayer)
        {
            var pos = Transform.Position;
            Transform.Position = new Vector3(pos.X + randX * mSpeed, pos.Y + randY * mSpeed, pos.Z);
        }
        if (!canFlip) return;
        if (targetIsPlayer) SetFacing(Transform.Position.X > p.Transform.Position.X ? -x : x);
        else SetFacing(randX * mSpeed < 0f ? -x : x);
    }
}
