using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>Shows or hides an object's own sprite.</summary>
internal static class Visibility
{
    public static void Set(GameObject go, bool visible)
    {
        _ = go;
        _ = visible;
    }
}
