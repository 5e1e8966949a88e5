using Recoil.Engine.Core;

namespace Recoil.Game.Online;

/// <summary>Our own screens where the services would show theirs: the all-time board and the achievements.</summary>
public static class ServiceScreens
{
    public const string Boards = "Boards";
    public const string Achievements = "Achievements";
    public const string DailyScoreboards = Core.onclickGoToRoom.DailyScoreboards;

    /// <summary>Loads the screen when the game has it.</summary>
    public static void Open(string scene)
    {
        if (World.CurrentOrNull is { } world && world.HasScene(scene)) world.LoadScene(scene);
    }
}
