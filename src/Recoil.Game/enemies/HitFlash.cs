using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Enemies;

/// <summary>
/// The white flash of a hit, shared by enemies and props: the renderer shows the flash material, and
/// the owner's <c>ResetSprite</c> (a scheduled call by name) puts its own material back.
/// </summary>
internal static class HitFlash
{
    public const string ResetOperation = "ResetSprite";
    public const float Duration = 0.1f;

    public static void Show(Behaviour owner, SpriteRenderer? rend, Material flash)
    {
        if (rend is not null) rend.Material = flash;
        owner.Invoke(ResetOperation, Duration);
    }

    public static void Reset(SpriteRenderer? rend, Material? own)
    {
        if (rend is not null && own is not null) rend.Material = own;
    }
}
