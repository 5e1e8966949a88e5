/*
 * Checks which music clip each scene and level number plays, that it keeps looping, that its
 * volume follows the saved options, and how loud the clips are beside the effects. The tests that
 * need a world build one with Runner, which registers services, assets and content and points the
 * save files at the run's own data. They then load a scene and read the AudioSource on its main
 * camera, or spawn a camera and ask its MusicPlayer directly. The last test needs no world: it
 * loads the asset library and compares raw samples.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Audio;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Presentation;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.PresentationTests;

public sealed class MusicTests : GameTest
{
    /// <summary>
    /// The order matters to callers: services, assets and content are in the world before a scene
    /// is loaded, and the save files are configured before a test writes options.
    /// </summary>
    private static HeadlessRunner Runner()
    {
        var run = new HeadlessRunner(3);
        run.World.Services.Register<IGameServices>(new LocalGameServices(run.World.Log));
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        SaveFiles.Configure(run.Data, run.World.Log);
        return run;
    }

    /// <summary>
    /// The source sits on the scene's main camera, so this is called after the scene has loaded.
    /// Both null-forgiving marks mean that a scene without a camera or source fails the test here.
    /// </summary>
    private static AudioSource Music(HeadlessRunner run) => Camera.MainOf(run.World)!.GetComponent<AudioSource>()!;

    [Theory]
    [InlineData(MenuScenes.MainScreen, "music_menu")]
    [InlineData(MenuScenes.CharacterSelectionRoom, "music_menu")]
    [InlineData(LevelScenes.Level1, "music_world1")]
    [InlineData(LevelScenes.Secret1, "music_world1")]
    [InlineData(LevelScenes.Level3, "music_world2")]
    public void Each_scene_loops_its_worlds_music_or_the_menus(string scene, string clip)
    {
        using var run = Runner();
        run.LoadScene(scene);
        run.Step(2);
        var music = Music(run);
        Assert.Equal(clip, music.Clip?.Name);
        Assert.True(music.Loop && music.IsPlaying);
        // A loop outlasts its length.
        run.StepSeconds(music.Clip!.Length + 1f);
        Assert.True(music.IsPlaying);
        // A fresh data folder has no save files yet: that line is all.
        Assert.All(run.Log.Errors, e => Assert.Equal("File non trovato.", e));
    }

    /// <summary>
    /// The part before the dash picks the clip, so "3-1" and "3-?" both give music_world3. A world
    /// that is unknown ("?-?"), out of range ("0-0", "9-1") or null falls back to the menu clip.
    /// </summary>
    [Theory]
    [InlineData("1-1", "music_world1")]
    [InlineData("2-?", "music_world2")]
    [InlineData("3-1", "music_world3")]
    [InlineData("3-?", "music_world3")]
    [InlineData("4-2", "music_world4")]
    [InlineData("4-?", "music_world4")]
    [InlineData("?-?", "music_menu")]
    [InlineData("0-0", "music_menu")]
    [InlineData("9-1", "music_menu")]
    [InlineData(null, "music_menu")]
    public void A_level_plays_the_loop_of_the_world_its_number_names(string? levelNumb, string clip)
    {
        using var run = Runner();
        var cam = HeroScenes.SpawnCamera(run.World, System.Numerics.Vector3.Zero);
        Assert.Equal(clip, cam.GetComponent<MusicPlayer>()!.Pick(levelNumb)?.Name);
    }

    [Fact]
    public void The_music_follows_the_options_music_volume_in_a_level()
    {
        using var run = Runner();
        // Stored before the level loads, so the 0.7 found below is the saved volume at work.
        OptionsSystem.SaveOptions(0.5f, true, 0.7f);
        run.LoadScene(LevelScenes.Level1);
        // Waits for both the hero's spawning and the level's title text to end, so that the Escape
        // below comes once the level has properly begun.
        run.StepUntil(() => run.World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>() is { isSpawning: false }
            && run.World.FindWithTag(Tags.LevelTextFader) is null, 900, "the start of the level");
        var music = Music(run);
        Assert.Equal(0.7f, music.Volume, 3);

        // Pause, options, the music entry: each confirm is a step of 0.1.
        run.Tap(Key.Escape);
        var pause = run.World.FindWithTag(Tags.PS)!.GetComponent<CallPauseScreen>()!;
        run.StepUntil(() => pause.animationEnded, 60, "the pause screen");
        // One move to the right reaches the options entry and Space confirms it. The waits on
        // animationEnded before and after keep keys from being pressed while a screen is still
        // animating.
        run.Tap(Key.D);
        run.Tap(Key.Space);
        run.StepUntil(() => run.World.FindWithTag(Tags.OS)?.GetComponent<SelectableScreenHandler>() is { animationEnded: true }, 90, "the options screen");
        run.Tap(Key.D);
        run.Step();
        run.Tap(Key.Space);
        run.Step(2);
        // One confirm takes 0.7 to 0.8. The saved file and the playing source are both checked,
        // since the change has to reach each of them without a reload.
        Assert.Equal(0.8f, OptionsSystem.LoadOptions()!.musicVolume, 3);
        Assert.Equal(0.8f, music.Volume, 3);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Every_loop_is_mixed_under_the_quietest_effect()
    {
        var library = AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, new Recoil.Engine.IO.Log());
        // The widening to int is needed: Math.Abs on the short -32768 throws an overflow, while as
        // an int it gives 32768.
        static int Peak(AudioClip c) => c.Samples.Max(s => Math.Abs((int)s));
        var music = library.Clips.Values.Where(c => c.Name.StartsWith("music_", StringComparison.Ordinal)).ToList();
        var effects = library.Clips.Values.Except(music).ToList();
        // One loop for the menus and one for each world with music. A clip that lacks the music_
        // prefix would be counted among the effects and break this number.
        Assert.Equal(1 + ScreenContent.WorldsWithMusic, music.Count);
        int quietest = effects.Min(Peak);
        Assert.All(music, m => Assert.True(Peak(m) < quietest, $"{m.Name} peaks at {Peak(m)}, the quietest effect at {quietest}"));
        Assert.All(music, m => Assert.InRange(m.Length, 4f, 16f));
    }
}
