/*
 * Checks how the advertising components deal with the ad service behind IAdService. Each test
 * registers a service in the world, adds the component that uses it, and reads the result from the
 * service's counters and the log. LocalAdService stands for the desktop, where no video comes and
 * a panel is shown instead, while FillingAds always has a video, which brings out the path of
 * load, show and close.
 */
using Recoil.Game.Online;
using Recoil.Game.Platform;

namespace Recoil.Game.Tests.Online;

public sealed class AdvertisingTests : GameTest
{
    [Fact]
    public void On_the_desktop_a_video_is_asked_for_once_at_a_time_and_none_comes_in_the_first_five_minutes()
    {
        var (run, _) = Fixtures.Runner();
        var ads = new LocalAdService(run.World);
        // Registered before the component is added, so the manager finds it when it starts.
        run.World.Services.Register<IAdService>(ads);
        run.World.CreateObject("Ads").AddComponent<AdMobManager>();
        run.StepSeconds(61f);
        // One request, "no fill" after 30 s, asked again, and again at 60 s.
        Assert.Equal(3, ads.Loads);
        // The run stops at 61 s, just after the third request. Its failure would come only at 90
        // s, hence three loads but two failure lines.
        Assert.Equal(2, run.Log.Infos.Count(l => l == "HandleFailedToReceiveAd event received with message: No fill"));
        Assert.DoesNotContain("HandleAdOpened event received", run.Log.Infos);
    }

    [Fact]
    public void A_video_that_loads_is_shown_at_once_with_the_event_lines_in_order()
    {
        var (run, _) = Fixtures.Runner();
        var ads = new FillingAds();
        run.World.Services.Register<IAdService>(ads);
        run.World.CreateObject("Ads").AddComponent<AdMobManager>().rewardBasedVideoID = "unit";
        run.Step(5);
        Assert.Equal(1, ads.Initialized);
        Assert.Equal(["unit"], ads.Loaded);
        // Compares the first three event lines in order and ignores later ones. Closed comes last
        // because the service reports opened and then closed within one Show.
        Assert.Equal(["HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdClosed event received"],
            run.Log.Infos.Where(l => l.StartsWith("Handle", StringComparison.Ordinal)).Take(3));
    }

    [Fact]
    public void The_support_button_shows_our_own_panel_and_says_no_video_is_ready_while_a_panel_is_up()
    {
        var (run, _) = Fixtures.Runner();
        var shown = new List<string>();
        // A panel that stays up until the test says.
        Action? close = null;
        run.World.Services.Register<IAdService>(new LocalAdService(run.World)
        {
            PanelFactory = (w, text, closed) =>
            {
                // Keeps the closed callback instead of calling it, so the service goes on treating
                // the panel as up until the test calls it.
                shown.Add(text);
                close = closed;
                return w.CreateObject("Panel");
            },
        });
        var button = run.World.CreateObject("Support").AddComponent<VidroADSManager>();
        Fixtures.Tap(button);
        Assert.Equal([LocalAdService.SupportMessage], shown);
        Assert.DoesNotContain("Il video non è pronto fra", run.Log.Infos);

        // The second tap comes while the panel is up: no new panel is made, and the log line is
        // the only answer.
        Fixtures.Tap(button);
        Assert.Single(shown);
        Assert.Contains("Il video non è pronto fra", run.Log.Infos);

        // Tells the service that the panel is gone, which is what lets the next tap show a second
        // one.
        close!();
        Fixtures.Tap(button);
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void An_in_app_support_button_shows_nothing()
    {
        var (run, _) = Fixtures.Runner();
        var ads = new LocalAdService(run.World);
        run.World.Services.Register<IAdService>(ads);
        var button = run.World.CreateObject("Support").AddComponent<VidroADSManager>();
        button.isInApp = true;
        Fixtures.Tap(button);
        // Both the panel and the log line must be missing: a tap that was merely refused would
        // have left the line.
        Assert.Equal(0, ads.PanelsShown);
        Assert.DoesNotContain("Il video non è pronto fra", run.Log.Infos);
    }

    /// <summary>A network that has a rewarded video at once, and shows it (opened, then closed).</summary>
    private sealed class FillingAds : IAdService
    {
        /// <summary>
        /// Set by Load and left set by Show, so IsLoaded stays true once a video has been loaded.
        /// </summary>
        private bool loaded;

        public int Initialized { get; private set; }

        public List<string> Loaded { get; } = new();

        public void Initialize(string appId) => Initialized++;

        public void Load(AdUnit unit, string unitId, Action<string?> done)
        {
            Loaded.Add(unitId);
            loaded = true;
            // Null means no error. The flag is set first because the callback runs inside Load and
            // may ask IsLoaded at once.
            done(null);
        }

        public bool IsLoaded(AdUnit unit) => loaded;

        public void Show(AdUnit unit, Action opened, Action closed)
        {
            opened();
            closed();
        }

        public bool IsReady(string placement) => false;

        public void ShowPlacement(string placement)
        {
        }
    }
}
