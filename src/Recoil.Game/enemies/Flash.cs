using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>The white hurt flash on an object's sprite.</summary>
internal static class Flash
{
    public static void White(GameObject go, bool on)
    {
        _ = go;
        _ = on;
    }
}
