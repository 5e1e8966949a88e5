/*
 * Freezes the hero for a limited time: once status and statusTime are set, Update re-applies the
 * freeze each frame until the time runs out, then ClearStatus restores control, animation and
 * colour.
 */
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Player;

/// <summary>The frozen state that freezing hits put the hero in.</summary>
public sealed class PlayerStatus : Behaviour
{
    public enum Status { None = 0, Frozen = 1 }

    public Status status;
    /// <summary>
    /// Seconds left; Frozen with 0 here is cleared by the next Update without taking effect.
    /// </summary>
    public float statusTime;
    public PlayerTouch? player;

    /// <summary>Tint of a frozen hero.</summary>
    public static readonly Color FrozenTint = Palette.Get('i');

    protected override void Awake() => player = GetComponent<PlayerTouch>();

    protected override void Update()
    {
        if (status == Status.None) return;
        if (statusTime > 0f)
        {
            // Repeated every frame, so an animator re-enabled mid-freeze stops again; at 0.02 s
            // steps, 0.05 runs 0.03, 0.01, -0.01 and the fourth Update thaws.
            StatusEffect();
            statusTime -= World.Clock.DeltaTime;
        }
        else
        {
            ClearStatus();
        }
    }

    public void StatusEffect()
    {
        if (status != Status.Frozen) return;
        if (player is not null) player.Enabled = false;
        var anim = GetComponent<Animator>();
        if (anim is not null) anim.Enabled = false;
        var sr = GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = FrozenTint;
    }

    public void ClearStatus()
    {
        if (status == Status.Frozen)
        {
            // Death disables the hero too, so a thaw must not set a dead one running again.
            if (player is not null && !player.dead) player.Enabled = true;
            var anim = GetComponent<Animator>();
            if (anim is not null) anim.Enabled = true;
            var sr = GetComponent<SpriteRenderer>();
            if (sr is not null) sr.Color = Color.White;
        }
        status = Status.None;
        statusTime = 0f;
    }
}
