using Recoil.Engine.Core;

namespace Recoil.Game.Online;

/// <summary>Opens the all-time board on its first frame.</summary>
public sealed class ShowGoogleScoreBoard : Behaviour
{
    protected override void Start() => PlayGamesController.LoadLeaderBoardUI();
}
