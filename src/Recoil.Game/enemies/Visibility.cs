using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Enemies;

/// <summary>Shows or hides an object's own sprite.</summary>
internal static class Visibility
{
    public static void Set(GameObject go, bool visible)
    {
        var r = go.GetComponent<SpriteRenderer>();
        if (r is not null) r.Enabled = visible;
    }
}
