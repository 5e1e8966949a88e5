using System.Diagnostics;
using System.Globalization;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.IO;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Platform;
using Recoil.Game.Player;
using Recoil.Game.Screens;
using Recoil.Server;

namespace Recoil.LongRuns;

/// <summary>
/// Whole runs back to back, headless and flat out, as the desktop has them: the game's own server
/// in the process over a database in a fresh data folder, every frame drawn, the bot on the keys
/// and Space pressed on the death screen's restart. Each minute it samples the managed heap (after
/// a full collection), the process's resident memory, the world's live objects and the error
/// lines of that minute, then judges the series.
/// </summary>
internal static class Soak
{
    /// <summary>Without a living hero for this long (game time) the loop counts a stall and starts 1-1 again.</summary>
    private const int StallFrames = 60 * 60 * 3;

    /// <summary>A run that gains no height, experience or kill for this long (game time) is given up from the pause screen, as a stuck player would.</summary>
    private const int StuckFrames = 60 * 60;

    public static int Run(double minutes, int seed)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "recoil-soak-" + Guid.NewGuid().ToString("N"));
        var errors = new ErrorCount();
        var world = new World(seed);
        world.Log.AddSink(errors);
        var data = new DataFolder(dataPath);
        world.Services.Register(data);
        var settings = new SettingsStore(data.File("settings.json"), world.Log);
        world.Services.Register(settings);

        var serverSettings = new ServerSettings { DataDir = Path.Combine(dataPath, "server"), Quiet = true };
        var codes = WebBoardCodes.Resolve(serverSettings);
        var app = ServerApp.Build(serverSettings, urls: "http://127.0.0.1:0");
        ServerApp.StartAsync(app).GetAwaiter().GetResult();
        using var http = new HttpService(timeout: TimeSpan.FromSeconds(8), maxReplyBytes: 256 * 1024);
        OnlineServices.Register(world, http, Task.FromResult<string?>(ServerApp.Address(app)), new Recoil.Game.Online.WebBoardSettings("", codes.WriteCode, codes.ReadCode));

        AssetLibrary.Load(AssetLibrary.FindAssetsFolder() ?? throw new InvalidOperationException("no assets folder"), world.Log).RegisterInto(world);
        GameContent.Register(world);
        var render = new RenderSystem(world, new HeadlessRenderBackend());
        world.Services.Register(render);

        var bot = new HeroBot(seed);
        world.LoadSceneImmediately(LevelScenes.Level1);

        var samples = new List<Sample>();
        long frames = 0;
        int deaths = 0, restarts = 0, cards = 0, stalls = 0, bestLevel = 0;
        bool heroWasDead = false;
        object? lastCards = null;
        int framesWithoutHero = 0, gaveUp = 0, framesStuck = 0;
        (float Height, float Exp, int Kills) best = (float.MinValue, 0f, 0);
        var clock = Stopwatch.StartNew();
        var nextSample = TimeSpan.Zero;
        var end = TimeSpan.FromMinutes(minutes);
        Console.WriteLine($"soak: {minutes.ToString(CultureInfo.InvariantCulture)} min, seed {seed}");
        Console.WriteLine("minute | frames | runs | deaths | cards | best level | heap MiB | RSS MiB | objects | errors");

        while (true)
        {
            if (clock.Elapsed >= nextSample)
            {
                var s = Sample.Take(clock.Elapsed, world.ObjectCount, errors.TakeMinute());
                samples.Add(s);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{s.At.TotalMinutes,6:F1} | {frames,9} | {restarts + gaveUp + stalls + 1,4} | {deaths,6} | {cards,5} | {bestLevel,10} | {s.HeapMiB,8:F1} | {s.RssMiB,7:F1} | {s.Objects,7} | {s.Errors,6}"));
                if (clock.Elapsed >= end) break;
                nextSample += TimeSpan.FromMinutes(1);
                if (nextSample > end) nextSample = end;
            }

            bot.Drive(world);
            world.Step();
            render.RenderFrame();
            frames++;

            var hero = world.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
            if (hero is { dead: false, IsDestroyed: false })
            {
                framesWithoutHero = 0;
                int kills = GMBehaviour.instance?.killCount ?? 0;
                if (hero.Transform.Position.Y > best.Height + 0.5f || hero.exp > best.Exp || kills > best.Kills)
                {
                    best = (Math.Max(best.Height, hero.Transform.Position.Y), Math.Max(best.Exp, hero.exp), Math.Max(best.Kills, kills));
                    framesStuck = 0;
                }
                else if (++framesStuck > StuckFrames && !GameManager.paused)
                {
                    var (taken, retried) = GiveUp(world);
                    frames += taken;
                    if (retried) gaveUp++;
                    else stalls++;
                    framesStuck = 0;
                    best = (float.MinValue, 0f, 0);
                    continue;
                }
            }
            else framesWithoutHero++;
            bool dead = hero is { dead: true };
            if (dead && !heroWasDead) deaths++;
            heroWasDead = dead;
            if (GMBehaviour.instance is { IsDestroyed: false } gm) bestLevel = Math.Max(bestLevel, gm.currentLevel);
            var selector = world.FindWithTag(Tags.PU)?.GetComponent<Recoil.Game.Progression.PowerUpSelector>();
            if (selector is not null && selector != lastCards) cards++;
            lastCards = selector;

            // The player's part the bot leaves alone: restart from the death screen once it takes keys.
            if (world.FindWithTag(Tags.DS)?.GetComponent<DeathScreenHandler>() is { animationEnded: true, currentSelection: 0 })
            {
                world.Input.SetKey(Key.Space, true);
                world.Step();
                world.Input.SetKey(Key.Space, false);
                frames++;
                restarts++;
                heroWasDead = false;
                best = (float.MinValue, 0f, 0);
            }
            else if (framesWithoutHero > StallFrames)
            {
                stalls++;
                Console.WriteLine($"stall: no living hero for {StallFrames / 60} s in {world.ActiveSceneName}; starting 1-1 again");
                world.LoadSceneImmediately(LevelScenes.Level1);
                framesWithoutHero = 0;
                heroWasDead = false;
            }
        }

        app.StopAsync().Wait(TimeSpan.FromSeconds(3));
        ((IDisposable)app).Dispose();
        try { Directory.Delete(dataPath, recursive: true); }
        catch (IOException) { }

        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames ({frames / 60.0 / 3600:F1} h of play) in {clock.Elapsed.TotalMinutes:F1} min: {restarts + gaveUp + stalls + 1} runs, {deaths} deaths, {cards} cards taken, best level {bestLevel}, {gaveUp} given up when stuck, {stalls} stalls"));
        var verdicts = new[]
        {
            Judge("managed heap", samples.Select(s => s.HeapMiB).ToList(), "MiB"),
            Judge("RSS", samples.Select(s => s.RssMiB).ToList(), "MiB"),
            Judge("objects alive", samples.Select(s => (double)s.Objects).ToList(), ""),
        };
        foreach (var v in verdicts) Console.WriteLine(v);
        int errorTotal = samples.Sum(s => s.Errors);
        Console.WriteLine(errorTotal == 0 ? "error lines: none" : $"error lines: {errorTotal}");
        foreach (var (line, count) in errors.Distinct.OrderByDescending(p => p.Value).Take(10))
            Console.WriteLine($"  {count} × {line}");
        return errorTotal == 0 && stalls == 0 && !verdicts.Any(v => v.Contains(": growing", StringComparison.Ordinal)) ? 0 : 1;
    }

    /// <summary>
    /// Pause, retry, yes: the keys a player presses to start over. Returns the frames it took and
    /// whether the retry came; a screen that does not come is a stall line and a fresh 1-1.
    /// </summary>
    private static (int Frames, bool Retried) GiveUp(World world)
    {
        int frames = 0;
        void Tap(Key key)
        {
            world.Input.SetKey(key, true);
            world.Step();
            world.Input.SetKey(key, false);
            world.Step();
            frames += 2;
        }
        bool Until(Func<bool> condition)
        {
            for (int i = 0; i < 120; i++, frames++)
            {
                if (condition()) return true;
                world.Step();
            }
            return false;
        }
        foreach (var k in (ReadOnlySpan<Key>)[Key.A, Key.D, Key.Space]) world.Input.SetKey(k, false);
        // The pause screen refuses while the level's name is shown: a few tries, two seconds apart.
        CallPauseScreen? pause = null;
        for (int attempt = 0; attempt < 3 && pause is null; attempt++)
        {
            if (attempt > 0) Until(() => false);
            Tap(Key.Escape);
            pause = world.FindWithTag(Tags.PS)?.GetComponent<CallPauseScreen>();
        }
        bool ok = pause is not null && Until(() => pause.animationEnded);
        if (ok)
        {
            Tap(Key.D);
            Tap(Key.D);
            Tap(Key.Space);
            ok = Until(() => world.FindWithTag(Tags.Tutorial) is not null);
        }
        if (ok)
        {
            Tap(Key.A);
            Tap(Key.Space);
            ok = Until(() => world.FindWithTag(Tags.Tutorial) is null && !GameManager.paused);
        }
        if (!ok)
        {
            Console.WriteLine($"stall: the pause screen's retry did not come in {world.ActiveSceneName}; starting 1-1 again");
            world.LoadSceneImmediately(LevelScenes.Level1);
        }
        return (frames, ok);
    }

    /// <summary>
    /// Flat: the second half's range stays within 5 % of its mean. Bounded: the last third never
    /// rises more than 10 % above the highest value before it. Anything else is growing. The
    /// least-squares trend is printed beside it.
    /// </summary>
    internal static string Judge(string what, IReadOnlyList<double> series, string unit)
    {
        // The first minute is the start-up; it is shown but not judged.
        var settled = series.Skip(1).ToList();
        if (settled.Count < 3) return $"{what}: too few samples to judge";
        var half = settled.Skip(settled.Count / 2).ToList();
        double mean = half.Average();
        int lastThird = settled.Count - settled.Count / 3;
        double before = settled.Take(lastThird).Max();
        double last = settled.Skip(lastThird).Max();
        string verdict = half.Max() - half.Min() <= 0.05 * Math.Max(mean, 1e-9) ? "flat" : last <= 1.10 * before ? "bounded" : "growing";
        double xm = (settled.Count - 1) / 2.0, ym = settled.Average();
        double slope = settled.Select((y, x) => (x - xm) * (y - ym)).Sum() / Math.Max(settled.Select((_, x) => (x - xm) * (x - xm)).Sum(), 1e-9);
        return string.Create(CultureInfo.InvariantCulture,
            $"{what}: {verdict} (minute 1 {settled[0]:F1}, last {settled[^1]:F1}, second half {half.Min():F1}–{half.Max():F1} {unit}, trend {slope * 10:+0.0;-0.0} {unit} per 10 min)");
    }

    private readonly record struct Sample(TimeSpan At, double HeapMiB, double RssMiB, int Objects, int Errors)
    {
        public static Sample Take(TimeSpan at, int objects, int errors)
        {
            double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            using var self = Process.GetCurrentProcess();
            return new Sample(at, heap, self.WorkingSet64 / 1048576.0, objects, errors);
        }
    }

    /// <summary>Counts error lines, per minute and by text (numbers folded so one fault is one line).</summary>
    private sealed class ErrorCount : ILogSink
    {
        private int minute;
        public Dictionary<string, int> Distinct { get; } = new(StringComparer.Ordinal);

        public void Write(LogLevel level, string line)
        {
            if (level != LogLevel.Error) return;
            minute++;
            var key = new string(line.Select(c => char.IsAsciiDigit(c) ? '#' : c).Take(160).ToArray());
            Distinct[key] = Distinct.GetValueOrDefault(key) + 1;
        }

        public int TakeMinute()
        {
            int n = minute;
            minute = 0;
            return n;
        }
    }
}
