using Recoil.Engine.Core;
using Recoil.Game.Content;
using Recoil.Game.Persistence;

namespace Recoil.Game.Core;

/// <summary>
/// Plays a replay in a world that has the game's content and has not stepped yet, made after
/// <see cref="StartOfProcess.Restore"/> when this process ran anything before: sets the run up as
/// it began (hero, starting weapon, daily date, clock, seed, first scene), then holds each recorded
/// frame's input before the world's step. The world sees only the recorded input.
/// </summary>
public sealed class ReplayPlayback
{
    public ReplayPlayback(World world, Replay replay)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Replay = replay ?? throw new ArgumentNullException(nameof(replay));
        var s = replay.Start;
        RunRecorder.Of(world).Enabled = false;
        // Recorded actions are the game's own keys: the player's bindings have no say.
        world.Input.Map = null;
        SelectablesManager.currentCharName = s.Hero;
        SelectablesManager.customizedStartingWeapon = WeaponNamed(s.StartingWeapon);
        GameManager.daily = s.Daily;
        GameManager.todayDate = s.DailyDate;
        world.Clock.Resume(s.ClockFrame, s.ClockTime, s.ClockRealTime, 1f);
        world.Random.InitState(s.Seed);
        world.LoadSceneImmediately(s.Scene);
    }

    public World World { get; }
    public Replay Replay { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= Replay.Input.Count;

    /// <summary>Why this game cannot play the replay (another simulation version, or a scene it lacks), or null.</summary>
    public static string? Refusal(Replay replay, World world)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Start.SimulationVersion != SimulationVersion.Current)
            return $"This replay was recorded by another version of the game (simulation {replay.Start.SimulationVersion}; this one is {SimulationVersion.Current}) and cannot be played.";
        if (!world.HasScene(replay.Start.Scene)) return $"This replay starts in \"{replay.Start.Scene}\", which this game does not have.";
        if (replay.Start.StartingWeapon.Length > 0 && WeaponNamed(replay.Start.StartingWeapon) is null) return $"This replay starts with the weapon \"{replay.Start.StartingWeapon}\", which this game does not have.";
        return null;
    }

    /// <summary>Plays the next recorded frame; nothing once the replay is over.</summary>
    public void Step()
    {
        if (Finished) return;
        Replay.Input.Play(Frame, World.Input);
        World.Step();
        Frame++;
    }

    public void StepToEnd()
    {
        while (!Finished) Step();
    }

    /// <summary>How the re-played run stands now, in the recorded outcome's terms.</summary>
    public ReplayOutcome Outcome() => RunRecorder.Outcome(World, Frame, Replay.Outcome.Cause);

    /// <summary>The re-played run ended with the recorded score and state.</summary>
    public bool MatchesRecording(out string difference)
    {
        var now = Outcome();
        var then = Replay.Outcome;
        difference = now.Score != then.Score ? $"score {now.Score}, recorded {then.Score}"
            : now.FinalState != then.FinalState ? $"final state {now.FinalState}, recorded {then.FinalState}"
            : "";
        return difference.Length == 0;
    }

    private static Template? WeaponNamed(string name)
    {
        if (name.Length == 0) return null;
        foreach (var tier in (ReadOnlySpan<Template[]>)[WeaponContent.T1, WeaponContent.T2, WeaponContent.T3, WeaponContent.T4, WeaponContent.T5])
            foreach (var t in tier)
                if (t.Name == name) return t;
        return null;
    }
}
