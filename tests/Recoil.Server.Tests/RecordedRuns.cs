using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;

namespace Recoil.Server.Tests;

/// <summary>Runs recorded as a player's game records them, from the game's start-of-process statics.</summary>
public static class RecordedRuns
{
    /// <summary>The bot (or, without <paramref name="bot"/>, a hero standing still) plays a daily 1-1 of 15 March 2020.</summary>
    public static Replay Daily(int seed, int frames, string hero = CharacterNames.Bullseye, bool bot = true)
    {
        StartOfProcess.Restore();
        using var run = new HeadlessRunner(seed);
        run.LoadAssets();
        GameContent.Register(run.World);
        SelectablesManager.currentCharName = hero;
        GameManager.daily = true;
        GameManager.todayDate = "2020-03-15";
        run.LoadScene(LevelScenes.Level1);
        var recorder = RunRecorder.Of(run.World);
        var player = bot ? new HeroBot() : null;
        for (int f = 0; f < frames && recorder.Recording; f++)
        {
            player?.Drive(run.World);
            run.Step();
        }
        recorder.FinishNow();
        return recorder.Last!;
    }

    /// <summary>Plays a replay here, as the server does, and tells whether it ends otherwise than it says.</summary>
    public static bool EndsOtherwise(Replay replay)
    {
        StartOfProcess.Restore();
        using var run = new HeadlessRunner(replay.Start.Seed);
        run.LoadAssets();
        GameContent.Register(run.World);
        var playback = new ReplayPlayback(run.World, replay);
        playback.StepToEnd();
        return !playback.MatchesRecording(out _);
    }
}
