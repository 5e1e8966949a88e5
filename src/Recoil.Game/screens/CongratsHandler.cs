using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Game.Core;

namespace Recoil.Game.Screens;

/// <summary>
/// The congratulation screen at the end of the game: after a short wait Space (or a tap) ends the run and
/// goes to the main screen, as leaving from the death screen does.
/// </summary>
public sealed class CongratsHandler : Behaviour
{
    public float wait = 1.5f;

    private static readonly string[] RunTags = [Tags.CL, Tags.Player, Tags.GM];

    private float shown;
    private bool left;

    protected override void Update()
    {
        if (left) return;
        shown += World.Clock.UnscaledDeltaTime;
        if (shown < wait) return;
        var input = World.Input;
        if (!input.GetKeyDown(Key.Space) && !(input.Touches.Count > 0 && input.Touches[0].Phase == TouchPhase.Began)) return;
        left = true;
        GameManager.daily = false;
        World.Clock.TimeScale = 1f;
        foreach (var tag in RunTags)
            if (World.FindWithTag(tag) is { } run) World.Destroy(run);
        World.LoadScene(GoToMainScreen.MainScreen);
    }
}
