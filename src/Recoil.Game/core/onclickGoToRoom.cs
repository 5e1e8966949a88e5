using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>A button that loads <see cref="roomName"/> when tapped. The daily scoreboard stays shut during a daily run.</summary>
public sealed class onclickGoToRoom : Behaviour
{
    public const string DailyScoreboards = "DailyScoreboards";

    public string roomName = "";

    protected override void OnTap()
    {
        if (GameManager.daily && roomName == DailyScoreboards) return;
        World.LoadScene(roomName);
    }
}
