using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Enemies;

/// <summary>
/// The lava of the lava boss's room: it waits (its rise animation stopped) until the boss starts it.
/// Its sheet hangs from its surface down to the room's floor and never below it: the room under
/// the den, where the hero climbs in from, is no lava.
/// </summary>
public sealed class RisingLavaBehaviour : Behaviour
{
    public Animator? anim;

    /// <summary>The sheet under the surface (its picture and its kill box), and how deep it hangs at its full size.</summary>
    public GameObject? sheet;
    public float sheetDepth = 2f;

    /// <summary>The sheet is stretched again once its depth is this far from the one shown: a few rebuilds of its box, not one a frame.</summary>
    private const float DepthStep = 0.1f;

    private float shownDepth = -1f;

    public bool Rising => anim is { Speed: > 0f };

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        if (anim is not null) anim.Speed = 0f;
    }

    public void StartRising()
    {
        if (anim is not null) anim.Speed = 1f;
    }

    /// <summary>Back under the floor, waiting to be started again.</summary>
    public void Sink()
    {
        if (anim is null || anim.CurrentStateName == "") return;
        anim.Play(anim.CurrentStateName);
        anim.Speed = 0f;
    }

    protected override void Update()
    {
        if (sheet is null) return;
        // The room's floor is the room's origin; a lava of its own has its start for one.
        float floor = Transform.Parent?.Position.Y ?? Transform.Position.Y;
        float depth = MathF.Max(sheet.Transform.Position.Y - floor, 0f);
        if (shownDepth >= 0f && MathF.Abs(depth - shownDepth) < DepthStep && (depth > 0f) == (shownDepth > 0f)) return;
        shownDepth = depth;
        bool shown = depth > 0.05f;
        if (sheet.GetComponent<Collider>() is { } box) box.Enabled = shown;
        if (sheet.GetComponent<SpriteRenderer>() is { } picture) picture.Enabled = shown;
        if (shown) sheet.Transform.LocalScale = new Vector3(1f, depth / sheetDepth, 1f);
    }
}
