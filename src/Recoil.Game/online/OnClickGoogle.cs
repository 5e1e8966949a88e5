using Recoil.Engine.Core;
using Recoil.Engine.Timing;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>A button that opens the achievements or the all-time board, signing in first when needed (without waiting for it).</summary>
public sealed class OnClickGoogle : Behaviour
{
    public bool achievements;
    public bool scoreboard;

    protected override void OnTap()
    {
        if (achievements)
        {
            SignInIfNeeded();
            PlayGamesController.ShowAchievementUI();
        }
        if (scoreboard)
        {
            SignInIfNeeded();
            PlayGamesController.LoadLeaderBoardUI();
        }
    }

    private void SignInIfNeeded()
    {
        // The same sign-in as the controller's, so the saved game keeps working afterwards.
        if (World.Services.Get<ServicesClient>() is { IsSignedIn: false } client) StartCoroutine(SignIn(client));
    }

    private IEnumerator<object?> SignIn(ServicesClient client)
    {
        var signing = client.SignIn();
        yield return new WaitForTask(signing);
        if (signing.IsCompletedSuccessfully && signing.Result)
        {
            World.Clock.TimeScale = 1f;
            World.Log.Info("Log-in avvenuto con successo");
        }
        else World.Log.Info("Log-in non avvenuto");
    }
}
