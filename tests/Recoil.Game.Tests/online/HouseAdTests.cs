using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;

namespace Recoil.Game.Tests.Online;

/// <summary>The desktop's house panels on the main screen, closed by keys and taps.</summary>
public sealed class HouseAdTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run;

    public HouseAdTests()
    {
        run = Fixtures.WithContent(5);
    }

    public void Dispose()
    {
        run.Dispose();
        GC.SuppressFinalize(this);
    }

    private bool PanelUp => run.World.FindWithTag(HousePanel.PanelTag) is not null;

    private LocalAdService Ads => (LocalAdService)run.World.Services.Get<IAdService>()!;

    private int Lines(string line) => run.Log.Infos.Count(l => l == line);

    /// <summary>Steps until a panel is up; the seconds it took.</summary>
    private float UntilPanel(float most)
    {
        float waited = 0f;
        while (!PanelUp && waited < most)
        {
            run.StepSeconds(1f);
            waited += 1f;
        }
        return waited;
    }

    [Fact]
    public void A_panel_comes_after_five_minutes_on_the_main_screen_with_the_events_and_space_closes_it_without_pressing_play()
    {
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        run.StepSeconds(295f);
        Assert.False(PanelUp);
        Assert.Equal(0, Lines("HandleAdLoaded event received"));

        float waited = UntilPanel(60f);
        Assert.True(PanelUp, "no panel within six minutes");
        // The load asked for at the rest's end fills after its short wait.
        Assert.InRange(waited, 1f, 40f);
        Assert.Equal(["HandleAdLoaded event received", "HandleAdOpened event received"],
            run.Log.Infos.Where(l => l.StartsWith("HandleAd", StringComparison.Ordinal)));
        // A fresh install has only STANDARD: the panel names the next hero on the strip.
        Assert.Contains("House panel: NEXT HERO TO UNLOCK HARD SKIN CLEAR 1-2.", run.Log.Infos);

        run.Tap(Key.Space);
        run.Step();
        Assert.False(PanelUp);
        Assert.Equal(1, Lines("HandleAdClosed event received"));
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);

        // The menu has its keys back: the same Space now plays.
        run.Tap(Key.Space);
        run.Step();
        Assert.Equal(MenuScenes.CharacterSelectionRoom, run.World.ActiveSceneName);
        Assert.DoesNotContain(run.Errors, e => e.Contains("threw", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_on_the_panel_closes_it_and_presses_no_entry_under_it_and_the_next_panel_waits_five_minutes()
    {
        var flags = new bool[DataSystem.HeroSlots];
        Array.Fill(flags, true);
        SaveDataHandler.SaveData(flags);
        SaveSecondList.SaveData(flags, true);
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        UntilPanel(360f);
        Assert.True(PanelUp);
        // Every hero unlocked: the daily challenge instead.
        Assert.Contains("House panel: A NEW DAILY CHALLENGE EVERY DAY", run.Log.Infos);

        var play = run.World.Find("Button play")!;
        var camera = Camera.MainOf(run.World)!;
        var at = camera.WorldToScreenPoint(play.Transform.Position);
        var screen = new Vector2(at.X, at.Y);
        run.Touch(screen);
        run.Step();
        run.Lift();
        run.Step();
        Assert.False(PanelUp);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);

        // None over the next five minutes, though the manager keeps asking.
        int loads = Ads.Loads;
        run.StepSeconds(290f);
        Assert.False(PanelUp);
        Assert.Equal(1, Ads.PanelsShown);
        Assert.True(Ads.Loads > loads);
        UntilPanel(60f);
        Assert.Equal(2, Ads.PanelsShown);
        // Left alone, a panel closes by itself after a few seconds.
        run.StepSeconds(5f);
        Assert.False(PanelUp);
        Assert.Equal(2, Lines("HandleAdClosed event received"));

        // With no panel up, the same tap presses the entry under it.
        run.Touch(screen);
        run.Step();
        run.Lift();
        run.Step();
        Assert.Equal(MenuScenes.CharacterSelectionRoom, run.World.ActiveSceneName);
    }

    [Fact]
    public void A_click_on_support_us_shows_the_thank_you_panel_at_once_and_space_closes_it()
    {
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        var support = run.World.Find("Button support")!;
        var at = Camera.MainOf(run.World)!.WorldToScreenPoint(support.Transform.Position);
        run.Touch(new Vector2(at.X, at.Y));
        run.Step();
        run.Lift();
        run.Step();
        Assert.True(PanelUp, string.Join(" | ", run.Log.Lines.Select(l => l.Line)) + $" at {at}");
        Assert.Contains("House panel: THANK YOU FOR SUPPORTING RECOIL!", run.Log.Infos);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);

        run.Tap(Key.Space);
        run.Step();
        Assert.False(PanelUp);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
        Assert.DoesNotContain("Il video non è pronto fra", run.Log.Infos);
    }
}
