using System.Diagnostics;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Benchmarks;

/// <summary>
/// How much slower a fresh process's first frames of level 1-1 are than its settled ones, while the
/// JIT is still compiling and re-compiling: the bot plays, the hero cannot die, and the mean of the
/// first 3,000 frames is set against the mean of frames 9,001-12,000 of the same run.
/// </summary>
public static class WarmUp
{
    public static string Measure(int frames = 3000)
    {
        long began = Stopwatch.GetTimestamp();
        using var run = new HeadlessRunner(seed: 1);
        GameContent.Register(run.World);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        run.LoadScene(LevelScenes.Level1);
        double setup = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        var bot = new HeroBot();
        double first = Block(run, bot, frames);
        Block(run, bot, 2 * frames);
        double settled = Block(run, bot, frames);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"level 1-1: set-up {setup:F0} ms; first {frames} frames {first * 1000:F1} µs a frame, frames {3 * frames + 1}-{4 * frames} {settled * 1000:F1} µs a frame; ratio {first / settled:F2}");
    }

    private static double Block(HeadlessRunner run, HeroBot bot, int frames)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            if (run.World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>() is { } hero) hero.hp = hero.hpmax;
            bot.Drive(run.World);
            run.World.Step();
        }
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
    }
}
