using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.IO;
using Recoil.Engine.UI;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.ScreenTests;

/// <summary>
/// The pause, its dialogs, the options and the controls screens, all reached and worked through
/// the keys the host fills (Escape, A, D, Space, and whatever the player binds).
/// </summary>
public sealed class PauseAndOptionsTests : GameTest
{
    private sealed class Quitter : IApplicationQuitter
    {
        public int Calls;
        public void Quit() => Calls++;
    }

    private static (HeadlessRunner Run, LocalGameServices Services) Runner(string? dataPath = null)
    {
        var run = new HeadlessRunner(3, dataPath);
        var services = new LocalGameServices(run.World.Log);
        run.World.Services.Register<IGameServices>(services);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        // As the desktop host does once its renderer is up.
        Recoil.Engine.Rendering.RenderSystem.Of(run.World);
        AssistOptions.Apply(run.World);
        return (run, services);
    }

    /// <summary>Level 1-1 with the hero landed and the level title gone, when a pause may open.</summary>
    private static PlayerTouch InLevel(HeadlessRunner run)
    {
        run.LoadScene(LevelScenes.Level1);
        PlayerTouch? Hero() => run.World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
        run.StepUntil(() => Hero() is { isSpawning: false, grounded: true } && run.World.FindWithTag(Tags.LevelTextFader) is null, 900, "the start of the level");
        return Hero()!;
    }

    private static CallPauseScreen Pause(HeadlessRunner run)
    {
        run.Tap(Key.Escape);
        var pause = run.World.FindWithTag(Tags.PS)?.GetComponent<CallPauseScreen>();
        Assert.NotNull(pause);
        run.StepUntil(() => pause!.animationEnded, 60, "the pause screen's entrance");
        return pause!;
    }

    private static T Opened<T>(HeadlessRunner run, string tag) where T : Behaviour
    {
        run.StepUntil(() => run.World.FindWithTag(tag)?.GetComponent<T>() is not null, 10, typeof(T).Name);
        return run.World.FindWithTag(tag)!.GetComponent<T>()!;
    }

    private static SelectableScreenHandler OptionsFromPause(HeadlessRunner run, Key confirm = Key.Space)
    {
        var pause = Pause(run);
        run.Tap(Key.D);
        run.Tap(confirm);
        Assert.False(pause.active);
        var options = Opened<SelectableScreenHandler>(run, Tags.OS);
        run.StepUntil(() => options.animationEnded, 60, "the options screen's entrance");
        return options;
    }

    /// <summary>Separate presses: a frame with the key up after each, or two taps would be one long press.</summary>
    private static void TapTimes(HeadlessRunner run, Key key, int times)
    {
        for (int i = 0; i < times; i++)
        {
            run.Tap(key);
            run.Step();
        }
    }

    // The dialog's root has the tag, its box the handler.
    private static Confirmhandler Dialog(HeadlessRunner run)
    {
        run.StepUntil(() => run.World.FindWithTag(Tags.Tutorial) is not null, 10, "the dialog");
        return run.World.FindWithTag(Tags.Tutorial)!.GetComponentInChildren<Confirmhandler>()!;
    }

    [Fact]
    public void Escape_stops_the_level_for_as_long_as_the_pause_is_up_and_Escape_again_lets_it_run_on()
    {
        var (run, _) = Runner();
        using var _r = run;
        var hero = InLevel(run);
        var pause = Pause(run);
        Assert.True(GameManager.paused);
        Assert.Equal(0f, run.World.Clock.TimeScale);

        // The player leans on D the whole time: nothing moves, the hero included.
        var enemies = run.World.FindAllWithTag(Tags.Enemy).ToList();
        Assert.NotEmpty(enemies);
        var before = enemies.Select(e => e.Transform.Position).Append(hero.Transform.Position).ToList();
        float time = run.World.Clock.Time;
        run.Press(Key.D);
        run.Step(120);
        run.Release(Key.D);
        Assert.Equal(before, enemies.Select(e => e.Transform.Position).Append(hero.Transform.Position).ToList());
        Assert.Equal(time, run.World.Clock.Time);

        // Holding D was one step down the menu. It wraps both ways: A from resume is quit, D from quit is resume.
        Assert.Equal(1, pause.currentSelection);
        TapTimes(run, Key.A, 2);
        Assert.Equal(4, pause.currentSelection);
        run.Tap(Key.D);
        Assert.Equal(0, pause.currentSelection);

        run.Tap(Key.Escape);
        run.Step();
        Assert.Null(run.World.FindWithTag(Tags.PS));
        Assert.False(GameManager.paused);
        Assert.Equal(1f, run.World.Clock.TimeScale);
        float x = hero.Transform.Position.X;
        run.Press(Key.D);
        run.Step(30);
        run.Release(Key.D);
        Assert.NotEqual(x, hero.Transform.Position.X);
        Assert.True(run.World.Clock.Time > time);
    }

    [Theory]
    [InlineData(LevelScenes.PowerUpRoom)]
    [InlineData(TutorialScene.Name)]
    public void The_pause_does_not_open_in_the_level_up_room_or_the_tutorial(string scene)
    {
        var (run, _) = Runner();
        using var _r = run;
        run.LoadScene(scene);
        run.Step(60);
        run.Tap(Key.Escape);
        // However it is asked for: the pause screen itself leaves at once.
        run.World.Spawn(ScreenContent.PauseScreen);
        run.Step(2);
        Assert.Null(run.World.FindWithTag(Tags.PS));
        Assert.False(GameManager.paused);
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }

    [Fact]
    public void The_options_step_the_volume_the_listener_plays_at_and_store_it_and_Escape_goes_back_to_the_pause()
    {
        var (run, _) = Runner();
        using var _r = run;
        InLevel(run);
        var options = OptionsFromPause(run);
        var listener = AudioListener.Of(run.World);
        Assert.Equal(0.5f, listener.Volume, 3);

        run.Tap(Key.Space);
        run.Step();
        Assert.Equal(0.6f, listener.Volume, 3);
        Assert.Equal(0.6f, OptionsSystem.LoadOptions()!.volume, 3);
        Assert.Equal("6", run.World.Find("MASTER VOLUME")!.Find("Value")!.GetComponent<TextLabel>()!.Text);

        // Vibration twice: back as it was.
        TapTimes(run, Key.D, 2);
        TapTimes(run, Key.Space, 1);
        Assert.False(OptionsSystem.LoadOptions()!.toggleVibration);
        TapTimes(run, Key.Space, 1);
        Assert.True(OptionsSystem.LoadOptions()!.toggleVibration);
        Assert.Equal(0.6f, OptionsSystem.LoadOptions()!.volume, 3);

        run.Tap(Key.Escape);
        run.Step();
        Assert.True(options.IsDestroyed);
        var pause = run.World.FindWithTag(Tags.PS)!.GetComponent<CallPauseScreen>()!;
        Assert.True(pause.active);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        run.Tap(Key.Escape);
        run.Step();
        Assert.Null(run.World.FindWithTag(Tags.PS));
        // Applied every frame, in play too.
        Assert.Equal(0.6f, listener.Volume, 3);
    }

    [Fact]
    public void Every_step_of_a_volume_is_stored_as_shown_the_loudest_too_and_one_more_wraps_to_silence()
    {
        var (run, _) = Runner();
        using var _r = run;
        InLevel(run);
        OptionsFromPause(run);
        var shown = run.World.Find("MASTER VOLUME")!.Find("Value")!.GetComponent<TextLabel>()!;
        // From the default 5 up to 10, round to 0 and up to 10 again: each step a separate press.
        int[] expected = [6, 7, 8, 9, 10, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        foreach (int level in expected)
        {
            TapTimes(run, Key.Space, 1);
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Text);
            Assert.Equal(level / 10f, OptionsSystem.LoadOptions()!.volume, 4);
            Assert.Equal(level / 10f, AudioListener.Of(run.World).Volume, 4);
        }
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_main_screen_opens_the_same_options_and_keeps_its_own_keys_while_they_are_up()
    {
        var (run, _) = Runner();
        using var _r = run;
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        var menu = run.World.FindWithTag(MainMenuHandler.ScreenTag)!.GetComponent<MainMenuHandler>()!;
        // play, daily, boards, achievements, options.
        TapTimes(run, Key.D, 4);
        run.Tap(Key.Space);
        var options = Opened<SelectableScreenHandler>(run, Tags.OS);
        run.StepUntil(() => options.animationEnded, 60, "the options screen's entrance");

        run.Tap(Key.D);
        Assert.Equal(4, menu.currentSelection);
        Assert.Equal(1, options.currentSelection);
        // The music volume: 1.0 wraps to 0; the master volume the listener plays at stays.
        run.Tap(Key.Space);
        run.Step();
        Assert.Equal(0f, OptionsSystem.LoadOptions()!.musicVolume, 3);
        Assert.Equal(0.5f, AudioListener.Of(run.World).Volume, 3);
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);

        run.Tap(Key.Escape);
        run.Step();
        Assert.Null(run.World.FindWithTag(Tags.OS));
        run.Tap(Key.D);
        Assert.Equal(5, menu.currentSelection);
    }

    [Fact]
    public void No_keeps_the_pause_and_yes_retries_or_quits_and_each_answer_saves_the_cloud_copy()
    {
        var (run, services) = Runner();
        using var _r = run;
        var quitter = new Quitter();
        run.World.Services.Register<IApplicationQuitter>(quitter);
        var settings = run.World.Services.Get<SettingsStore>()!;
        GameManager.daily = true;
        var hero = InLevel(run);

        // Retry: no first (the default), then yes. In a daily run the dialog warns, and the retry leaves daily mode.
        var pause = Pause(run);
        TapTimes(run, Key.D, 2);
        run.Tap(Key.Space);
        var dialog = Dialog(run);
        run.Step();
        Assert.True(dialog.warningPopup!.ActiveSelf);
        settings.DeleteKey(LocalCloudCopy.SAVE_NAME);
        run.Tap(Key.Space);
        run.Step();
        Assert.True(dialog.IsDestroyed);
        Assert.True(settings.HasKey(LocalCloudCopy.SAVE_NAME));
        Assert.True(pause.active);
        run.Tap(Key.Space);
        dialog = Dialog(run);
        run.Tap(Key.A);
        run.Tap(Key.Space);
        run.Step(2);
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
        Assert.True(hero.IsDestroyed);
        Assert.False(GameManager.daily);
        Assert.Equal((GPGSIds.leaderboard_daily, 0L), services.Scores[^1]);
        Assert.Equal(1f, run.World.Clock.TimeScale);

        // Quit: yes ends the application, and time flows again.
        InLevel(run);
        Pause(run);
        TapTimes(run, Key.A, 1);
        run.Tap(Key.Space);
        Dialog(run);
        run.Tap(Key.D);
        run.Tap(Key.Space);
        Assert.Equal(1, quitter.Calls);
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }

    [Fact]
    public void Surfacing_ends_the_run_on_the_hero_selection()
    {
        var (run2, _) = Runner();
        using var _r2 = run2;
        SelectablesManager.currentCharName = CharacterNames.Wrath;
        var loader = run2.World.Spawn(HeroContent.Loader);
        InLevel(run2);
        Pause(run2);
        TapTimes(run2, Key.D, 3);
        run2.Tap(Key.Space);
        Dialog(run2);
        run2.Tap(Key.A);
        run2.Tap(Key.Space);
        run2.Step();
        Assert.Equal(MenuScenes.CharacterSelectionRoom, run2.World.ActiveSceneName);
        Assert.True(loader.IsDestroyed);
        Assert.Null(run2.World.FindWithTag(Tags.Player));
        Assert.Null(run2.World.FindWithTag(Tags.GM));
        Assert.False(GameManager.paused);
    }

    private static ControlsScreenHandler ControlsFromPause(HeadlessRunner run, Key confirm = Key.Space)
    {
        OptionsFromPause(run, confirm);
        // master, music, vibration, shake, flash, speed, controls.
        TapTimes(run, Key.D, 6);
        run.Tap(confirm);
        return Opened<ControlsScreenHandler>(run, Tags.OS);
    }

    [Fact]
    public void Up_bound_to_jump_on_the_controls_screen_jumps_after_a_restart_of_the_game_and_Space_no_longer_does()
    {
        string data = Path.Combine(Path.GetTempPath(), "recoil-rebind-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (first, _) = Runner(data);
            using (first)
            {
                InLevel(first);
                var controls = ControlsFromPause(first);
                var message = first.World.Find("Message")!.GetComponent<TextLabel>()!;
                // left, right, jump: the new key for jump.
                TapTimes(first, Key.D, 2);
                first.Tap(Key.Space);
                Assert.Equal(GameAction.Jump, controls.waitingFor);
                first.Tap(Key.Up);
                first.Step(2);
                Assert.Null(controls.waitingFor);
                Assert.Equal("JUMP/FIRE: UP", message.Text);

                // A key another action has is refused, with the reason; the binding stays.
                TapTimes(first, Key.A, 1);
                Assert.Equal(1, controls.currentSelection);
                TapTimes(first, Key.Up, 1);
                Assert.Equal(GameAction.Right, controls.waitingFor);
                first.Tap(Key.A);
                first.Step(2);
                Assert.Equal("A IS ALREADY LEFT", message.Text);
                Assert.Equal([Key.D, Key.Right], InputBindings.Of(first.World).KeysOf(GameAction.Right));
                // Up took Space's place; Enter, the other key, stays.
                Assert.Equal([Key.Up, Key.Enter], InputBindings.Of(first.World).KeysOf(GameAction.Jump));
            }

            RunStatics.Restore();
            var (second, _) = Runner(data);
            using (second)
            {
                Assert.Equal([Key.Up, Key.Enter], InputBindings.Of(second.World).KeysOf(GameAction.Jump));
                var hero = InLevel(second);
                second.Tap(Key.Space);
                second.Step(5);
                Assert.False(hero.jumping, "Space still jumps");
                second.Tap(Key.Up);
                second.Step(5);
                Assert.True(hero.jumping, "Up does not jump");

                // Reset to defaults: Space jumps again, and Up is nothing.
                second.StepUntil(() => hero.grounded && !hero.jumping, 300, "the landing");
                // Up confirms in the menus now too.
                ControlsFromPause(second, Key.Up);
                TapTimes(second, Key.D, 4);
                second.Tap(Key.Up);
                second.Step();
                Assert.Equal([Key.Space, Key.Enter], InputBindings.Of(second.World).KeysOf(GameAction.Jump));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_hints_of_the_options_controls_and_level_up_screens_name_the_keys_bound_now()
    {
        var (run, _) = Runner();
        using var _r = run;
        InLevel(run);
        var controls = ControlsFromPause(run);
        string Hint() => controls.GameObject.Find("Panel")!.Find("Hint")!.GetComponent<TextLabel>()!.Text;
        Assert.Equal("SPACE REBINDS  ESC BACK", Hint());

        // Left becomes J, then jump becomes Up: the hint on screen follows at once.
        run.Step(2);
        run.Tap(Key.Space);
        run.Tap(Key.J);
        run.Step(2);
        TapTimes(run, Key.D, 2);
        run.Tap(Key.Space);
        run.Tap(Key.Up);
        run.Step(2);
        Assert.Equal([Key.J, Key.Left], InputBindings.Of(run.World).KeysOf(GameAction.Left));
        Assert.Equal("UP REBINDS  ESC BACK", Hint());

        run.Tap(Key.Escape);
        var options = Opened<SelectableScreenHandler>(run, Tags.OS);
        run.Step(2);
        Assert.Equal("J/D CHOOSE  UP CHANGE  ESC BACK", options.GameObject.Find("Panel")!.Find("Hint")!.GetComponent<TextLabel>()!.Text);

        var levelUp = run.World.Spawn(LevelUpScreen.Screen, Vector3.Zero, Quaternion.Identity);
        run.Step();
        Assert.Equal("J/D CHOOSE   UP TAKE", levelUp.Find("Keys")!.GetComponent<TextLabel>()!.Text);

        // The main screen's hint too, in both languages.
        run.LoadScene(MenuScenes.MainScreen);
        run.Step(2);
        var hint = run.World.Find("menu.keys")!;
        Assert.Equal("J D: CHOOSE   UP: OK", hint.Find("menu.keys.0")!.GetComponent<TextLabel>()!.Text);
        Language.Instance!.Next();
        run.Step(2);
        Assert.Equal("J D: SCEGLI   UP: OK", hint.Find("menu.keys.1")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void With_the_default_keys_every_key_hint_reads_as_its_fixed_text()
    {
        var (run, _) = Runner();
        using var _r = run;
        var bindings = InputBindings.Of(run.World);
        foreach (var (key, patterns) in MenuTexts.KeyHints)
            for (int language = 0; language < patterns.Length; language++)
                Assert.Equal(MenuTexts.Get(key)[language], KeyHint.Fill(patterns[language], bindings, language));
    }

    [Fact]
    public void Stored_bindings_with_names_that_are_no_keys_lose_only_those_names()
    {
        var (run, _) = Runner();
        using var _r = run;
        var store = run.World.Services.Get<SettingsStore>()!;
        store.SetString("bind.jump.keys", "Up,Banana,7,Enter");
        store.SetString("bind.left.keys", "Nothing");
        store.SetString("bind.pause.pad", "Start,Turbo");
        var bindings = new InputBindings(store, run.World.Log);

        Assert.Equal([Key.Up, Key.Enter], bindings.KeysOf(GameAction.Jump));
        Assert.Equal(InputBindings.DefaultKeys(GameAction.Left), bindings.KeysOf(GameAction.Left));
        Assert.Equal([PadButton.Start], bindings.ButtonsOf(GameAction.Pause));
        Assert.Equal(InputBindings.DefaultKeys(GameAction.Right), bindings.KeysOf(GameAction.Right));
        Assert.Contains(run.Log.Errors, e => e.Contains("\"Banana\"", StringComparison.Ordinal));
        Assert.Contains(run.Log.Errors, e => e.Contains("\"7\"", StringComparison.Ordinal));
        Assert.Contains(run.Log.Errors, e => e.Contains("\"Turbo\"", StringComparison.Ordinal));

        // Pad buttons are refused like keys when another action has them.
        Assert.False(bindings.TryBind(GameAction.Jump, PadButton.Start, out var said));
        Assert.Equal("PAD START IS ALREADY PAUSE/BACK", said);
        Assert.True(bindings.TryBind(GameAction.Jump, PadButton.Y, out said));
        Assert.Equal("JUMP/FIRE: PAD Y", said);
        Assert.Equal([PadButton.Y], bindings.ButtonsOf(GameAction.Jump));
    }

    [Theory]
    // The new key takes the first key's place; the alternative stays.
    [InlineData(GameAction.Left, Key.J, new[] { Key.J, Key.Left })]
    [InlineData(GameAction.Right, Key.L, new[] { Key.L, Key.Right })]
    [InlineData(GameAction.Jump, Key.Up, new[] { Key.Up, Key.Enter })]
    [InlineData(GameAction.Pause, Key.P, new[] { Key.P })]
    // The alternative itself, chosen as the new key, becomes the first and only one.
    [InlineData(GameAction.Left, Key.Left, new[] { Key.Left })]
    // The first key again changes nothing.
    [InlineData(GameAction.Jump, Key.Space, new[] { Key.Space, Key.Enter })]
    public void Rebinding_an_action_replaces_its_first_key_and_keeps_its_alternative(GameAction action, Key key, Key[] expected)
    {
        var (run, _) = Runner();
        using var _r = run;
        var bindings = InputBindings.Of(run.World);
        Assert.True(bindings.TryBind(action, key, out _));
        Assert.Equal(expected, bindings.KeysOf(action));
        // Kept across a restart, and the pad's alternative too.
        Assert.True(bindings.TryBind(GameAction.Left, PadButton.LeftShoulder, out _));
        var again = new InputBindings(run.World.Services.Get<SettingsStore>(), run.World.Log);
        Assert.Equal(expected, again.KeysOf(action));
        Assert.Equal([PadButton.LeftShoulder, PadButton.StickLeft], again.ButtonsOf(GameAction.Left));
    }

    [Fact]
    public void A_pad_drives_the_pause_start_opens_it_the_d_pad_moves_and_b_goes_back()
    {
        var (run, _) = Runner();
        using var _r = run;
        InLevel(run);
        run.World.Input.SetButton(PadButton.Start, true);
        run.Step();
        run.World.Input.SetButton(PadButton.Start, false);
        var pause = run.World.FindWithTag(Tags.PS)?.GetComponent<CallPauseScreen>();
        Assert.NotNull(pause);
        run.StepUntil(() => pause!.animationEnded, 60, "the pause screen's entrance");
        run.World.Input.SetButton(PadButton.DPadRight, true);
        run.Step();
        run.World.Input.SetButton(PadButton.DPadRight, false);
        run.Step();
        Assert.Equal(1, pause!.currentSelection);
        run.World.Input.SetButton(PadButton.B, true);
        run.Step();
        run.World.Input.SetButton(PadButton.B, false);
        run.Step();
        Assert.True(pause.IsDestroyed);
        Assert.False(GameManager.paused);
    }

    [Fact]
    public void A_click_on_an_entry_picks_it()
    {
        var (run, _) = Runner();
        using var _r = run;
        InLevel(run);
        var pause = Pause(run);
        // OPTIONS, the second entry: 130 reference pixels under RESUME, at the centre line.
        var at = EntryCentre(pause.selectableObjects[1]!);
        run.Touch(at);
        run.Step();
        run.Lift();
        Assert.NotNull(Opened<SelectableScreenHandler>(run, Tags.OS));
        Assert.False(pause.active);
    }

    // The centre of an entry in view pixels (origin bottom-left), from the canvas's reference layout.
    private static Vector2 EntryCentre(GameObject entry)
    {
        var rt = entry.GetComponent<RectTransform>()!;
        float scale = Recoil.Engine.Rendering.Screen.Height / 1920f;
        return new Vector2(Recoil.Engine.Rendering.Screen.Width / 2f + rt.AnchoredPosition.X * scale, Recoil.Engine.Rendering.Screen.Height / 2f + rt.AnchoredPosition.Y * scale);
    }

    [Fact]
    public void Shake_flash_and_game_speed_change_at_once_and_hold_after_a_restart_of_the_game()
    {
        string data = Path.Combine(Path.GetTempPath(), "recoil-assists-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (first, _) = Runner(data);
            using (first)
            {
                InLevel(first);
                OptionsFromPause(first);
                // shake: 100 → 0 (wraps), flash: 100 → 0, speed: 100 → 50.
                TapTimes(first, Key.D, 3);
                first.Tap(Key.Space);
                first.Tap(Key.D);
                first.Tap(Key.Space);
                first.Tap(Key.D);
                first.Tap(Key.Space);
                first.Step();
                Assert.Equal((0, 0, 50), (AssistOptions.ShakePercent(first.World), AssistOptions.FlashPercent(first.World), AssistOptions.SpeedPercent(first.World)));
                Assert.Equal(0f, Recoil.Engine.Rendering.RenderSystem.Of(first.World).FlashStrength);
                Assert.Equal("50%", first.World.Find("GAME SPEED")!.Find("Value")!.GetComponent<TextLabel>()!.Text);
                // With shake at 0 % a shake leaves the camera where it was.
                var cam = Recoil.Engine.Rendering.Camera.MainOf(first.World)!;
                var follow = cam.GetComponent<Recoil.Game.Presentation.CameraFollow>()!;
                follow.Shake(1f, 0.5f);
                var before = cam.Transform.Position;
                first.Step();
                Assert.Equal(before.X, cam.Transform.Position.X);
            }

            RunStatics.Restore();
            var (second, _) = Runner(data);
            using (second)
            {
                Assert.Equal((0, 0, 50), (AssistOptions.ShakePercent(second.World), AssistOptions.FlashPercent(second.World), AssistOptions.SpeedPercent(second.World)));
                Assert.Equal(0.5f, AssistOptions.GameSpeed(second.World));
                Assert.Equal(0f, Recoil.Engine.Rendering.RenderSystem.Of(second.World).FlashStrength);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_run_played_at_half_speed_is_marked_on_its_death_screen_and_its_score_is_not_posted()
    {
        var (run, services) = Runner();
        using var _r = run;
        AssistOptions.SetSpeed(run.World, 50);
        DeathScreenTests.DieInTheArena(run);
        run.StepUntil(() => run.World.FindWithTag(Tags.DS) is not null, 70, "the death screen");
        var screen = run.World.FindWithTag(Tags.DS)!.GetComponent<DeathScreenHandler>()!;
        run.Step();
        Assert.True(GMBehaviour.instance!.assisted);
        Assert.True(screen.assistNote!.ActiveSelf);
        Assert.False(screen.posted);
        Assert.DoesNotContain(services.Scores, s => s.Board == GPGSIds.leaderboard_highscores_2);
        Assert.True(screen.score > 0);
    }

    /// <summary>A touch on an on-screen button of the play screen for one frame.</summary>
    internal static void Press(HeadlessRunner run, string button)
    {
        var cam = Recoil.Engine.Rendering.Camera.MainOf(run.World)!;
        var at = cam.GameObject.Find("Button " + button)!.Transform.Position;
        var p = cam.WorldToScreenPoint(at);
        run.Touch(new Vector2(p.X, p.Y));
        run.Step();
        run.Lift();
        run.Step();
    }

    [Fact]
    public void The_on_screen_buttons_step_and_confirm_the_pause_and_the_options()
    {
        var (run, _) = Runner();
        using var _r = run;
        InLevel(run);
        var pause = Pause(run);
        Press(run, "right");
        Press(run, "right");
        Assert.Equal(2, pause.currentSelection);
        Press(run, "left");
        Assert.Equal(1, pause.currentSelection);
        Press(run, "jump");
        var options = Opened<SelectableScreenHandler>(run, Tags.OS);
        run.StepUntil(() => options.animationEnded, 60, "the options screen's entrance");
        Press(run, "right");
        Assert.Equal(1, options.currentSelection);
        run.Tap(Key.Escape);
        run.Step();
        run.Tap(Key.Escape);
        run.Step();
        Assert.False(GameManager.paused);

    }
}
