using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Randomness;
using Recoil.Game.Content;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Enemies;

/// <summary>What a search for a way from one scene to another came to, and the keys that take it.</summary>
internal sealed record SearchResult(int Seed, string From, string Goal, bool Found, int Frames, int Attempts, long FramesSimulated, IReadOnlyList<InputActions> Keys, IReadOnlyList<string> Scenes, string LastEnd)
{
    public override string ToString() =>
        $"{From} -> {Goal}, seed {Seed}: {(Found ? "found" : "not found")} in {Attempts} attempt(s), {Frames} frames of play, {FramesSimulated} simulated; scenes {string.Join(" > ", Scenes)}; last attempt: {LastEnd}";
}

/// <summary>
/// Looks for keys that take the hero from one scene to another, as a player who plays a hard stretch
/// again would. The bot plays; where the hero dies or gets nowhere the search goes back a little
/// way, keeps every key before that point, and lets a bot play on from there, but for a few short
/// holds of a direction (drawn from the search's own stream) in the stretch after. After the bot's
/// first attempt a hurt counts too: the stretch before it is played again a few times, and only
/// then is the hurt taken and play goes on past it (health spent early is missed at the boss). The
/// keys are all it keeps: each attempt is a fresh world that plays them back through the input
/// state the host fills, and the game's state is never touched.
/// </summary>
internal static class InputSearch
{
    /// <summary>The bot's keys, and only those, held on the world's input.</summary>
    public static void Hold(World world, InputActions actions)
    {
        foreach (var a in (ReadOnlySpan<InputActions>)[InputActions.Left, InputActions.Right, InputActions.Jump])
            world.Input.SetKey(ActionKeys.KeyOf(a), (actions & a) != 0);
    }

    private static readonly InputActions[] Openings =
    [
        InputActions.Left, InputActions.Right, InputActions.None,
        InputActions.Left | InputActions.Jump, InputActions.Right | InputActions.Jump,
    ];

    /// <summary>How many times a stretch where the hero got hurt is played again before the hurt is taken.</summary>
    private const int HurtRetries = 2;

    public static SearchResult Find(int seed, string from, string goal, int maxFrames, int maxAttempts)
    {
        var keep = new List<InputActions>();
        var draws = new GameRandom(seed * 7919 + 17);
        long simulated = 0;
        int furthest = 0, stuckAt = 0, hurtAt = -1, hurtTries = 0;
        // Hurts taken for good (frames), the latest last; hurts up to the latest end no attempt.
        var taken = new List<int>();
        string end = "";
        var scenes = new List<string>();
        for (int attempt = 1; attempt <= maxAttempts; attempt++)
        {
            var keys = new List<InputActions>(keep);
            // After the first attempt, a few short holds of a direction in the stretch after the point it went back to.
            var holds = new List<(int At, int Frames, InputActions Keys)>();
            for (int i = 0; attempt > 1 && i < 3; i++)
                holds.Add((keep.Count + draws.Range(0, 900), draws.Range(10, 45), Openings[draws.Range(0, Openings.Length)]));
            // The bot's first attempt plays through its hurts; after that a new hurt ends the attempt.
            int tolerated = attempt == 1 ? int.MaxValue : taken.Count > 0 ? taken[^1] : 0;
            var outcome = Play(seed, from, goal, maxFrames, keys, keep.Count, holds, tolerated, new HeroBot(seed + attempt * 101), scenes);
            simulated += outcome.Frames;
            end = outcome.End;
            if (outcome.Reached) return new SearchResult(seed, from, goal, true, outcome.Frames, attempt, simulated, keys, scenes.ToList(), end);
            if (outcome.Hurt)
            {
                // Hurt again about where it was hurt before: after a few tries the hurt is taken and play goes on past it.
                hurtTries = Math.Abs(outcome.Frames - hurtAt) <= HurtSpot ? hurtTries + 1 : 1;
                hurtAt = outcome.Frames;
                if (hurtTries > HurtRetries)
                {
                    taken.Add(outcome.Frames);
                    keep = keys.GetRange(0, outcome.Frames);
                    hurtTries = 0;
                }
                else keep = keys.GetRange(0, Math.Max(outcome.Frames - HurtBack, tolerated == int.MaxValue ? 0 : Math.Min(tolerated, outcome.Frames)));
                continue;
            }
            // Back to a little before where it ended; further back each time it ends at the same place,
            // and after a few times to before the last hurt taken, to play that stretch again with more health.
            stuckAt = outcome.Frames <= furthest + 60 ? stuckAt + 1 : 0;
            furthest = Math.Max(furthest, outcome.Frames);
            int back = Math.Clamp(outcome.Frames - 240 * (1 + stuckAt), 0, keys.Count);
            if (stuckAt >= 2 && taken.Count > 0)
            {
                back = Math.Min(back, Math.Max(taken[^1] - HurtBack, 0));
                taken.RemoveAt(taken.Count - 1);
                stuckAt = 0;
                furthest = back;
            }
            keep = keys.GetRange(0, back);
        }
        return new SearchResult(seed, from, goal, false, 0, maxAttempts, simulated, keep, scenes.ToList(), end);
    }

    /// <summary>Hurts this many frames apart or less are the same spot; an attempt hurt goes back this far before it.</summary>
    private const int HurtSpot = 90, HurtBack = 150;

    /// <summary>Frames without getting higher after which an attempt has got nowhere (a boss fight takes less).</summary>
    private const int Nowhere = 6000;

    private readonly record struct Outcome(bool Reached, int Frames, string End, bool Hurt = false);

    /// <summary>
    /// A fresh world on <paramref name="from"/>: <paramref name="keys"/> played back up to
    /// <paramref name="replay"/>, then the bot, but for the <paramref name="holds"/>; every frame's
    /// keys are added to <paramref name="keys"/>. A hurt after the replay and after frame
    /// <paramref name="tolerated"/> ends it.
    /// </summary>
    private static Outcome Play(int seed, string from, string goal, int maxFrames, List<InputActions> keys, int replay, List<(int At, int Frames, InputActions Keys)> holds, int tolerated, HeroBot bot, List<string> scenes)
    {
        RunStatics.Restore();
        using var run = PlayThroughTests.Runner(seed);
        scenes.Clear();
        run.World.SceneLoaded += s => scenes.Add(s);
        run.LoadScene(from);
        keys.RemoveRange(replay, keys.Count - replay);
        float hp = PlayerTouch.instance?.hp ?? 0f, highest = float.MinValue;
        int rose = 0;
        string scene = from;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            InputActions now;
            if (frame < replay) Hold(run.World, now = keys[frame]);
            else if (holds.FindIndex(h => frame >= h.At && frame < h.At + h.Frames) is var i and >= 0) Hold(run.World, now = holds[i].Keys);
            else now = bot.Drive(run.World);
            if (frame >= replay) keys.Add(now);
            run.Step();
            if (run.World.ActiveSceneName == goal) return new Outcome(true, frame + 1, "reached");
            var hero = PlayerTouch.instance;
            if (hero is { dead: true }) return new Outcome(false, frame + 1, $"died in {run.World.ActiveSceneName} at frame {frame + 1}, while {bot.Doing}");
            if (hero is not null && hero.hp < hp && frame >= replay && frame + 1 > tolerated) return new Outcome(false, frame + 1, $"hurt in {run.World.ActiveSceneName} at frame {frame + 1}, while {bot.Doing}", Hurt: true);
            if (hero is not null) hp = hero.hp;
            // Getting no higher in a scene for this long is getting nowhere.
            if (run.World.ActiveSceneName != scene) (scene, highest, rose) = (run.World.ActiveSceneName, float.MinValue, frame);
            if (hero is not null && hero.Transform.Position.Y > highest + 0.5f) (highest, rose) = (hero.Transform.Position.Y, frame);
            if (frame - rose > Nowhere) return new Outcome(false, frame + 1, $"got nowhere in {run.World.ActiveSceneName} by frame {frame + 1}, while {bot.Doing}");
        }
        return new Outcome(false, maxFrames, $"out of time in {run.World.ActiveSceneName}");
    }

    /// <summary>Plays <paramref name="keys"/> on a fresh world from <paramref name="from"/>, keys only, for as many frames as there are keys, and then <paramref name="after"/> frames of none.</summary>
    public static HeadlessRunner Replay(int seed, string from, IReadOnlyList<InputActions> keys, int after, Action<HeadlessRunner, int>? watch = null)
    {
        RunStatics.Restore();
        var run = PlayThroughTests.Runner(seed);
        run.LoadScene(from);
        for (int frame = 0; frame < keys.Count + after; frame++)
        {
            Hold(run.World, frame < keys.Count ? keys[frame] : InputActions.None);
            run.Step();
            watch?.Invoke(run, frame);
        }
        return run;
    }
}
