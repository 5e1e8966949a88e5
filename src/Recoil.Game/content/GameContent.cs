using Recoil.Engine.Core;
using Recoil.Game.Persistence;

namespace Recoil.Game.Content;

/// <summary>Registers the game's scenes, templates and resources into a world.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ProjectSettings.Apply(world);
        SaveFiles.Configure(world);
    }
}
