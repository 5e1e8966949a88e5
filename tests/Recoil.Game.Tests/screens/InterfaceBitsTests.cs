using Recoil.Engine.Animation;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.ScreenTests;

/// <summary>The small pieces the menus are built from: pop-ups, titles, overlays, languages and one-tap buttons.</summary>
public sealed class InterfaceBitsTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run = new(seed: 11);

    public InterfaceBitsTests()
    {
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
    }

    public void Dispose()
    {
        run.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void OpenUrl(string url) => Opened.Add(url);
    }

    private TextLabel Label(string name) => run.World.CreateObject(name).AddComponent<TextLabel>();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_pop_up_of_one_second_shows_its_text_between_three_quarters_and_one_and_three_quarter_seconds_after_it_may_load(int seed)
    {
        using var r = new HeadlessRunner(seed);
        var go = r.World.CreateObject("PopUp");
        var text = go.World.CreateChild(go, "Text").AddComponent<TextLabel>();
        var spinner = r.World.CreateChild(go, "Spinner");
        var display = r.World.CreateChild(go, "Display");
        var pop = go.AddComponent<CustomMessagePopUp>();
        pop.textField = text;
        pop.textDisplay = "READY";
        pop.loadingIndicator = spinner;
        pop.displayFolder = display;
        r.StepSeconds(2f); // not allowed to load yet: it waits
        Assert.True(pop.loading);
        Assert.False(display.ActiveSelf);

        pop.CanLoad();
        int frames = r.StepUntil(() => !pop.loading, 200, "the pop-up loading");
        float seconds = frames * Recoil.Engine.Timing.GameClock.FixedStep;
        Assert.InRange(seconds, 0.75f, 1.75f + Recoil.Engine.Timing.GameClock.FixedStep);
        Assert.Equal("READY", text.Text);
        r.Step();
        Assert.True(display.ActiveSelf);
        Assert.False(spinner.ActiveSelf);
    }

    [Fact]
    public void The_level_title_shows_name_and_number_with_the_loop_and_drops_below_the_pause_screen_while_paused()
    {
        var gm = Fixtures.Tagged(run.World, "GM", Tags.GM).AddComponent<GMBehaviour>();
        var lg = Fixtures.Tagged(run.World, "LG", Tags.LG).AddComponent<LevelGenerator>();
        lg.levelNumb = "2-1";
        lg.levelName = "THE SEA";
        var title = run.World.Spawn(Overlays.LevelTitle);
        run.Step(2);
        var show = title.GetComponent<LevelShow>()!;
        Assert.Equal(LevelShow.FaderTag, title.Tag);
        Assert.Equal("THE SEA", show.texts[0]!.Text);
        Assert.Equal("2-1", show.textsInt[0]!.Text);

        gm.loop = 1;
        run.Step();
        Assert.Equal("L1 2-1", show.textsInt[0]!.Text);

        var canvas = title.GetComponent<Canvas>()!;
        GameManager.paused = true;
        run.Step();
        Assert.Equal(0, canvas.SortingOrder);
        GameManager.paused = false;
        run.Step();
        Assert.Equal(show.orLayer, canvas.SortingOrder);
        Assert.NotEqual(0, show.orLayer);

        run.StepSeconds(Overlays.TitleSeconds);
        Assert.True(title.IsDestroyed);
    }

    [Fact]
    public void Fades_and_unlock_banners_sink_while_paused_and_end_themselves_when_their_animation_ends()
    {
        var fader = run.World.Spawn(Overlays.Fader);
        var banner = run.World.Spawn(Overlays.UnlockAnimation(CharacterNames.Wrath));
        run.Step(2);
        var fc = fader.GetComponent<Canvas>()!;
        var bc = banner.GetComponent<Canvas>()!;
        Assert.Equal(900, fc.SortingOrder);
        Assert.Equal(100000, bc.SortingOrder);
        GameManager.paused = true;
        run.Step();
        Assert.Equal(0, fc.SortingOrder);
        Assert.Equal(0, bc.SortingOrder);
        GameManager.paused = false;

        run.StepSeconds(Overlays.FadeSeconds + 0.1f);
        Assert.True(fader.IsDestroyed);
        Assert.False(banner.IsDestroyed);
        run.StepSeconds(Overlays.UnlockSeconds);
        Assert.True(banner.IsDestroyed);
    }

    [Theory]
    [InlineData("https://example.org/recoil", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("recoil.example.org", false)]
    [InlineData("", false)]
    public void The_web_page_button_hands_only_web_addresses_to_the_host(string url, bool opened)
    {
        var opener = new RecordingOpener();
        run.World.Services.Register<IUrlOpener>(opener);
        var button = run.World.CreateObject("Web").AddComponent<ClickOpenURL>();
        button.url = url;
        run.Step();
        Fixtures.Tap(button);
        Assert.Equal(opened ? [url] : [], opener.Opened);
        Assert.Equal(opened ? 0 : 1, run.Errors.Count());
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://boards.example.org/recoil/", "https://boards.example.org/recoil/")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://player:secret@boards.example.org/", null)]
    [InlineData("https://boards.example.org/?next=elsewhere", null)]
    [InlineData("boards.example.org", null)]
    public void The_main_screens_web_page_entry_opens_the_page_of_the_server_the_game_is_set_to_and_only_a_plain_web_address(string server, string? page)
    {
        using var device = new Online.Device(server);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, device.Run.World.Log).RegisterInto(device.Run.World);
        GameContent.Register(device.Run.World);
        var opener = new RecordingOpener();
        device.Run.World.Services.Register<IUrlOpener>(opener);
        device.Run.LoadScene(MenuScenes.MainScreen);
        device.Run.Step(2);
        Fixtures.Tap(device.Run.World.FindObjectOfType<ClickOpenURL>()!);
        Assert.Equal(page is null ? [] : [page], opener.Opened);
        Assert.Equal(page is null ? 1 : 0, device.Run.Errors.Count(e => e.Contains("Refused to open", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_web_page_entry_opens_a_page_our_server_serves()
    {
        await using var server = await Online.LiveServer.StartAsync();
        using var device = new Online.Device(server.Address);
        var opener = new RecordingOpener();
        device.Run.World.Services.Register<IUrlOpener>(opener);
        var button = device.Run.World.CreateObject("Web").AddComponent<ClickOpenURL>();
        button.serverPage = true;
        device.Run.Step();
        Fixtures.Tap(button);
        var url = Assert.Single(opener.Opened);
        using var http = new HttpClient();
        var reply = await http.GetAsync(url);
        Assert.True(reply.IsSuccessStatusCode, $"{url}: {reply.StatusCode}");
        Assert.Equal("text/html", reply.Content.Headers.ContentType?.MediaType);
        Assert.Contains("BEST SCORES", await reply.Content.ReadAsStringAsync());
    }

    [Theory]
    // destroy, deactivate → destroyed, active afterwards
    [InlineData(true, false, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, true)]
    public void A_destroy_button_destroys_or_hides_its_object_as_set(bool destroy, bool deactivate, bool destroyed, bool active)
    {
        var target = run.World.CreateObject("Target");
        var button = run.World.CreateObject("Button").AddComponent<OnClickDestroy>();
        button.destroyObj = target;
        button.destroy = destroy;
        button.deactivate = deactivate;
        run.Step();
        Fixtures.Tap(button);
        run.Step();
        Assert.Equal(destroyed, target.IsDestroyed);
        if (!destroyed) Assert.Equal(active, target.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_show_button_makes_its_object_active_or_inactive(bool ifTrueActive)
    {
        var target = run.World.CreateObject("Target");
        target.SetActive(!ifTrueActive);
        var button = run.World.CreateObject("Button").AddComponent<OnClickActivateObj>();
        button.obj = target;
        button.ifTrueActive = ifTrueActive;
        run.Step();
        Fixtures.Tap(button);
        Assert.Equal(ifTrueActive, target.ActiveSelf);
    }

    [Fact]
    public void A_camera_button_wakes_the_camera_animator_and_plays_its_clip()
    {
        var cam = run.World.CreateObject("Camera");
        var anim = cam.AddComponent<Animator>();
        anim.Enabled = false;
        var clip = new AnimationClip("to_credits", 12f, loop: false).AddPosition("", (0f, System.Numerics.Vector3.Zero), (1f, new System.Numerics.Vector3(0f, -10f, 0f)));
        var button = run.World.CreateObject("Button").AddComponent<OnTouchStart>();
        button.camAnim = anim;
        button.camAnimation = clip;
        run.Step();
        Fixtures.Tap(button);
        Assert.True(anim.Enabled);
        Assert.Equal("to_credits", anim.CurrentStateName);
        run.StepSeconds(1.1f);
        Assert.Equal(-10f, cam.Transform.Position.Y, 2);
    }

    [Fact]
    public void Labels_follow_the_language_even_when_it_changes_on_an_open_screen_and_a_second_language_object_takes_nothing_over()
    {
        MenuKit.EnsureLanguage(run.World);
        var first = Language.Instance!;
        var canvas = MenuKit.Screen(run.World, "Screen");
        var labels = MenuKit.Translated(canvas, "play", System.Numerics.Vector2.Zero, 60f, MenuKit.Text);
        run.Step();
        Assert.Equal([true, false], labels.Select(l => l.GameObject.ActiveSelf));

        first.Next();
        run.Step();
        Assert.Equal([false, true], labels.Select(l => l.GameObject.ActiveSelf));
        Assert.Equal(Language.Italian, run.World.Services.Get<Recoil.Engine.IO.SettingsStore>()!.GetInt(Language.SettingKey, -1));

        run.World.CreateObject("Second").AddComponent<Language>();
        Assert.Same(first, Language.Instance);
    }

    [Fact]
    public void The_plain_label_screens_speak_italian_and_back_and_leave_labels_they_do_not_know()
    {
        MenuKit.EnsureLanguage(run.World);
        Language.Instance!.Next();
        var pause = run.World.Spawn(ScreenContent.PauseScreen);
        var note = run.World.CreateChild(pause, "Value").AddComponent<TextLabel>();
        note.Text = "12345";
        run.Step(2);
        var all = new List<TextLabel>();
        pause.GetComponentsInChildren(all, includeInactive: true);
        TextLabel Named(string name, string? parent = null) => all.Single(l => l.GameObject.Name == name && (parent is null || l.Transform.Parent?.GameObject.Name == parent));
        Assert.Equal("IN PAUSA", Named("Title").Text);
        Assert.Equal("RIPRENDI", Named("RESUME").Text);
        Assert.Equal("> RIPRENDI <", Named("Selected", "RESUME").Text);
        Assert.Equal("12345", note.Text);

        Language.Instance.Next();
        run.Step();
        Assert.Equal("PAUSED", Named("Title").Text);
        Assert.Equal("> RESUME <", Named("Selected", "RESUME").Text);
    }

    [Fact]
    public void Every_menu_text_in_every_language_draws_with_the_fonts_glyphs()
    {
        var texts = MenuTexts.Keys.SelectMany(MenuTexts.Get)
            .Concat(MenuTexts.Plain.Values.SelectMany(t => t))
            .Concat(MenuTexts.HeroDescriptions.Values.SelectMany(t => t));
        foreach (var fontName in new[] { "pixel", "pixel_tall" })
        {
            var font = run.World.Resources.LoadAsset<PixelFont>(AssetLibrary.FontPrefix + fontName)!;
            var missing = texts.SelectMany(t => t).Where(c => c != '\n' && !font.Has(c)).Distinct().ToList();
            Assert.True(missing.Count == 0, $"{fontName} lacks {string.Join(" ", missing)}");
        }
        Assert.All(MenuTexts.Plain, e => Assert.Equal(e.Key, e.Value[Language.English]));
        Assert.All(MenuTexts.Plain.Values, t => Assert.Equal(Language.Count, t.Length));
    }
}
