/*
 * Starts the game on an empty data folder and walks through name entry, the tutorial question and
 * the tutorial by typed text, keys and a bot. Start builds a new runner on the same folder each
 * time, so within a test the saved files are what links one start to the next. Static state would
 * survive as well, which is why it is restored before the second start. The runners must be
 * disposed before Dispose deletes the folder.
 */
using System.Text.RegularExpressions;
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;

namespace Recoil.Game.Tests.ScreenTests;

/// <summary>A fresh data folder: name entry, tutorial question, tutorial, main screen; the second start goes straight in.</summary>
public sealed partial class FirstStartTests : GameTest, IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so tests can't see each other's
    /// profiles. It isn't created here, since the game must cope with its absence.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "recoil-first-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting a folder that doesn't exist would throw, so a test that failed before anything was
    /// saved needs the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Loads the game's own start scene and steps once, so the caller sees the screen that the
    /// saved data led to. The caller disposes the runner.
    /// </summary>
    private HeadlessRunner Start()
    {
        var run = new HeadlessRunner(seed: 3, dataPath: folder);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        run.LoadScene(GameContent.StartScene);
        run.Step();
        return run;
    }

    /// <summary>
    /// Queues the whole text for a single frame, so the name entry has to accept several characters
    /// at once.
    /// </summary>
    private static void Type(HeadlessRunner run, string text)
    {
        foreach (char c in text) run.World.Input.AddText(c);
        run.Step();
    }

    /// <summary>
    /// The anchors demand exactly a # and five digits, so "#01234" passes and "#1234" doesn't.
    /// </summary>
    [GeneratedRegex("^#[0-9]{5}$")]
    private static partial Regex Number();

    [Fact]
    public void The_first_start_asks_a_name_and_the_tutorial_plays_through_to_the_main_screen_and_the_second_start_goes_straight_in()
    {
        using (var run = Start())
        {
            Assert.Equal(MenuScenes.ProfileCreation, run.World.ActiveSceneName);
            // Enter with nothing typed confirms nothing.
            run.Tap(Key.Enter);
            run.Step();
            Assert.Equal(MenuScenes.ProfileCreation, run.World.ActiveSceneName);
            // The star is dropped on entry and Backspace removes the x, leaving "ab"; of "#c" only
            // the c is kept, which makes "abc".
            Type(run, "a*bx");
            run.Tap(Key.Backspace);
            run.Step();
            Type(run, "#c");
            run.Tap(Key.Enter);
            run.Step();
            var profile = ProfileSystem.LoadProfile()!;
            Assert.Equal("abc", profile.profileName);
            Assert.Matches(Number(), profile.profileID);

            Assert.Equal(MenuScenes.TutorialQuestion, run.World.ActiveSceneName);
            run.Tap(Key.D);
            run.Step();
            run.Tap(Key.D); // twice round the two answers: back on "play the tutorial"
            run.Tap(Key.Space);
            run.Step();
            Assert.Equal(TutorialScene.Name, run.World.ActiveSceneName);
            // The flag is already saved when the tutorial begins, not when it ends.
            Assert.True(SaveSecondList.LoadData()!.playedTutorial);

            // The keyboard bot climbs the tutorial, clears its wave room and takes the rope.
            var bot = new HeroBot();
            int frames = 0;
            // Leaving the tutorial scene ends the loop; a bot that gets stuck runs out of frames
            // and fails the scene check below.
            for (; frames < 9000 && run.World.ActiveSceneName == TutorialScene.Name; frames++)
            {
                bot.Drive(run.World);
                run.Step();
            }
            Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
            Assert.Null(run.World.FindWithTag(Tags.Player));

            // The bot lets go of its keys; on into a run: Play, then the one unlocked hero.
            foreach (var key in new[] { Key.A, Key.D, Key.Space }) run.Release(key);
            // Let go for a frame: a Space still held from the rope would make the tap no new press.
            run.Step();
            run.Tap(Key.Space);
            run.Step();
            Assert.Equal(MenuScenes.CharacterSelectionRoom, run.World.ActiveSceneName);
            run.Tap(Key.Space);
            run.Step();
            Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
            var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<Recoil.Game.Player.PlayerTouch>()!;
            // Movement is measured only after the spawn has finished and the hero stands, so that
            // the fall isn't mixed up with walking.
            run.StepUntil(() => !hero.isSpawning && hero.grounded, 600, "The hero landing");
            float x0 = hero.Transform.Position.X;
            run.World.Input.SetKey(Key.D, true);
            run.Step(20);
            run.World.Input.SetKey(Key.D, false);
            Assert.True(hero.Transform.Position.X > x0 + 0.3f, $"walked from {x0} to {hero.Transform.Position.X}");
            Assert.Equal(CharacterNames.Standard, SelectablesManager.currentCharName);
            Assert.DoesNotContain(run.Errors, e => e.Contains("threw", StringComparison.Ordinal));
        }

        // A real second start is a new process with fresh statics. Without this, values left by
        // the first run could lead to the main screen and hide a save that failed.
        RunStatics.Restore();
        using (var again = Start())
        {
            again.Step(2);
            Assert.Equal(MenuScenes.MainScreen, again.World.ActiveSceneName);
            Assert.Empty(again.Errors);
        }
    }

    /// <summary>
    /// The filter can leave nothing of a name. "*#*" becomes an empty one, which is still saved and
    /// lets the player go on, unlike Enter with nothing typed.
    /// </summary>
    [Fact]
    public void Skipping_the_tutorial_goes_to_the_main_screen_and_a_name_of_only_marks_is_stored_empty()
    {
        using var run = Start();
        Type(run, "*#*");
        run.Tap(Key.Enter);
        run.Step();
        Assert.Equal("", ProfileSystem.LoadProfile()!.profileName);
        // One press moves from playing the tutorial to skipping it.
        run.Tap(Key.D);
        run.Step();
        run.Tap(Key.Space);
        run.Step();
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
    }
}
