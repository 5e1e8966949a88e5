using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Weapons;

namespace Recoil.LongRuns;

/// <summary>
/// The bot on a table of seeds of one level, each seed in a process of its own (the game keeps
/// its run in statics), several at once. Per seed: how the run ended and when, every hurt with
/// what was close by and what the bot was doing, and where the hero stayed put for long.
/// </summary>
internal static class BotSeeds
{
    /// <summary>Staying inside a box this wide for this long (frames) is reported as stuck.</summary>
    private const float StuckBox = 1.5f;
    private const int StuckFrames = 600;

    public static int Run(int first, int seeds, int frames, string scene, int parallel, string until = "")
    {
        var exe = Environment.ProcessPath!;
        var self = typeof(BotSeeds).Assembly.Location;
        var reports = new string[seeds];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i =>
        {
            var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under "dotnet" the assembly is named; a published host runs itself.
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(self);
            foreach (var a in new[] { "bot", "--seed", (first + i).ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--scene", scene, "--until", until })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            reports[i] = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        });
        int exits = 0, deaths = 0;
        foreach (var r in reports)
        {
            Console.Write(r);
            if (r.Contains(": exit ", StringComparison.Ordinal)) exits++;
            if (r.Contains(": died ", StringComparison.Ordinal)) deaths++;
        }
        Console.WriteLine(Shooters.Tally(reports));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"exit on {exits} of {seeds}, died on {deaths}, {clock.Elapsed.TotalSeconds:F0} s"));
        return 0;
    }

    /// <summary>One seed, in this process: its report on standard output.</summary>
    public static int One(int seed, int frames, string scene, int traceFrom = -1, int traceTo = -1, float map = 0f, string until = "")
    {
        using var run = new HeadlessRunner(seed);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder() ?? throw new InvalidOperationException("no assets folder"), run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        run.LoadScene(scene);
        var bot = new HeroBot();
        var hero = run.World.FindWithTag(Tags.Player)!;
        var p = hero.GetComponent<PlayerTouch>()!;
        var log = new StringBuilder();
        float lastHp = p.hp, highest = 0f, gained = 0f, lastExp = p.exp;
        var boxFrom = hero.Transform.Position2;
        int boxFrame = 0;
        var doing = new Dictionary<string, int>(StringComparer.Ordinal);
        int frame = 0, hearts = 0, kits = 0;
        float healed = 0f;
        var seen = new HashSet<GameObject>();
        // The weapons the hero held, in order: a stand taken shows as a new name.
        var weapons = new List<string>();
        // Each scene played: its name, the frame it began and the highest the hero got in it.
        var scenes = new List<(string Name, int From, float Highest)> { (scene, 0, float.MinValue) };
        // The run ends on leaving the scene, or with until named on reaching that scene.
        bool Ended(string now) => until == "" ? now != scene : now == until;
        // What was close the frame before: a shot that hits is gone by the time the hurt shows.
        string before = "", touching = "";
        // What the bot was about before it began to dodge.
        string aim = "";
        var born = new Dictionary<GameObject, int>();
        var fired = new Shooters();
        for (; frame < frames; frame++)
        {
            before = Nearby(run.World, hero.Transform.Position2);
            fired.See(run.World, hero.Transform.Position2, frame);
            touching = Closest(run.World, hero, born, frame, fired);
            var keys = bot.Drive(run.World);
            run.Step();
            // Played on through other scenes, the hero is the one of the scene at hand.
            if (until != "" && PlayerTouch.instance is { IsDestroyed: false } now && now != p) (p, hero, lastHp, lastExp) = (now, now.GameObject, now.hp, now.exp);
            if (Ended(run.World.ActiveSceneName) || p.dead) break;
            if (run.World.ActiveSceneName != scenes[^1].Name) scenes.Add((run.World.ActiveSceneName, frame, float.MinValue));
            scenes[^1] = scenes[^1] with { Highest = MathF.Max(scenes[^1].Highest, hero.Transform.Position.Y) };
            var at = hero.Transform.Position2;
            if (frame == traceFrom && map > 0f) Map(log, run.World, at, map);
            if (frame >= traceFrom && frame < traceTo)
                log.AppendLine(string.Create(CultureInfo.InvariantCulture, $"    {frame,5} {at.X:F2},{at.Y:F2} v {hero.GetComponent<Rigidbody>()?.Velocity.Y:F1} keys {keys} grounded {p.grounded} energy {p.energy:F2} {bot.Doing} plan {bot.Plan.Top:F2} {bot.Plan.X:F2} {bot.Plan.Path:F2} :: {before}"));
            highest = MathF.Max(highest, at.Y);
            if (p.exp > lastExp) gained += p.exp - lastExp;
            lastExp = p.exp;
            foreach (var tag in new[] { Tags.Heart, Tags.Medikit })
                foreach (var o in run.World.FindAllWithTag(tag))
                    if (seen.Add(o)) { if (tag == Tags.Heart) hearts++; else kits++; }
            if (p.hp > lastHp) healed += p.hp - lastHp;
            string held = run.World.FindWithTag("Gun") is { IsDestroyPending: false } g ? g.GetComponent<WeaponHandler>()?.weaponName ?? "?" : "-";
            if (held != "-" && (weapons.Count == 0 || held != weapons[^1])) weapons.Add(held);
            if (p.hp < lastHp)
                log.AppendLine(string.Create(CultureInfo.InvariantCulture, $"    hurt  frame {frame,5} hp {p.hp} at {at.X:F1},{at.Y:F1} while {bot.Doing}: {before}"));
            if (p.hp < lastHp) log.AppendLine($"          closest {touching}{(LockedIn(run.World, at) ? ", shut in a wave room" : "")}{(bot.Doing.StartsWith("dodging", StringComparison.Ordinal) ? $", dodging since {aim}" : "")}");
            if (!bot.Doing.StartsWith("dodging", StringComparison.Ordinal)) aim = bot.Doing;
            lastHp = p.hp;
            doing[bot.Doing] = doing.GetValueOrDefault(bot.Doing) + 1;
            if (MathF.Abs(at.X - boxFrom.X) > StuckBox || MathF.Abs(at.Y - boxFrom.Y) > StuckBox)
            {
                Stuck(log, boxFrame, frame, boxFrom, doing, before);
                boxFrom = at;
                boxFrame = frame;
                doing.Clear();
            }
        }
        Stuck(log, boxFrame, frame, boxFrom, doing, before);
        bool exit = Ended(run.World.ActiveSceneName) && !p.dead;
        if (!exit && !p.dead) log.AppendLine(string.Create(CultureInfo.InvariantCulture, $"    at the end at {hero.Transform.Position.X:F1},{hero.Transform.Position.Y:F1} while {bot.Doing}: {Nearby(run.World, hero.Transform.Position2)}"));
        int errors = run.Errors.Count(e => e != "File non trovato.");
        Console.Write(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed,2}: {(exit ? "exit" : p.dead ? "died" : "timeout"),-7} frame {frame,5}  height {highest,5:F1}  level {p.level}  exp {gained:F0}  kills {GMBehaviour.instance?.killCount ?? 0}  errors {errors}  healed {healed:F0} (hearts {hearts}, kits {kits})  weapons {string.Join(" > ", weapons)}{(until == "" ? "" : Onward(scenes, frame))}\n{log}"));
        return 0;
    }

    /// <summary>
    /// The rooms' tiles <paramref name="span"/> units above and below the hero as text, a cell a
    /// letter (# wall, g ground, b breakable, o pad, L lava, i ice), H the hero, enemies by their initial.
    /// </summary>
    private static void Map(StringBuilder log, World world, Vector2 at, float span)
    {
        var rooms = world.FindAllWithTag(Tags.Room);
        var es = world.FindAllWithTag(Tags.Enemy);
        for (float y = MathF.Floor(at.Y * 2f) / 2f + span; y >= at.Y - span; y -= 0.5f)
        {
            var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{y,6:F1} "));
            for (float x = -2.75f; x < 2.75f; x += 0.5f)
            {
                char ch = ' ';
                foreach (var r in rooms)
                {
                    var layout = r.GetComponent<RoomInfo>()?.layout;
                    if (layout is null) continue;
                    var o = r.Transform.Position;
                    if (y + 0.25f < o.Y || y + 0.25f >= o.Y + layout.WorldHeight) continue;
                    int c = (int)MathF.Floor((x + 0.25f - o.X) / 0.5f + layout.Width * 0.5f);
                    int row = (int)MathF.Floor((y + 0.25f - o.Y) / 0.5f);
                    ch = layout[c, row] switch { RoomTile.Wall => '#', RoomTile.Ground => 'g', RoomTile.Breakable => 'b', RoomTile.Bouncer => 'o', RoomTile.Lava => 'L', RoomTile.Ice => 'i', _ => '.' };
                    break;
                }
                if (MathF.Abs(at.X - (x + 0.25f)) <= 0.25f && MathF.Abs(at.Y - (y + 0.25f)) <= 0.25f) ch = 'H';
                foreach (var e in es)
                    if (MathF.Abs(e.Transform.Position.X - (x + 0.25f)) <= 0.25f && MathF.Abs(e.Transform.Position.Y - (y + 0.25f)) <= 0.25f) ch = e.Name[0];
                line.Append(ch).Append(' ');
            }
            log.AppendLine(line.ToString());
        }
    }

    // Played on past the first scene: each scene's frames and height, and the cards taken.
    private static string Onward(List<(string Name, int From, float Highest)> scenes, int end)
    {
        var played = scenes.Select((c, i) => string.Create(CultureInfo.InvariantCulture, $"{c.Name} ({(i + 1 < scenes.Count ? scenes[i + 1].From : end) - c.From} frames, {c.Highest:F1} high)"));
        var cards = (GMBehaviour.instance?.pickedUpDescription ?? []).Where(d => !string.IsNullOrEmpty(d))
            .Select(d => PowerUpContent.All.FirstOrDefault(c => c.description == d)?.abilityName ?? d);
        return "  scenes " + string.Join(" > ", played) + "  cards " + string.Join(", ", cards);
    }

    private static void Stuck(StringBuilder log, int from, int to, Vector2 at, Dictionary<string, int> doing, string near)
    {
        if (to - from < StuckFrames) return;
        string what = string.Join(", ", doing.OrderByDescending(d => d.Value).Take(3).Select(d => $"{d.Key} {d.Value}"));
        log.AppendLine(string.Create(CultureInfo.InvariantCulture, $"    stuck frames {from}-{to} near {at.X:F1},{at.Y:F1}: {what}; close by {near}"));
    }

    // What could have done it: the closest enemies, enemy shots and lava, where and how fast.
    /// <summary>
    /// What came closest to the hero's box (the gap between the boxes, negative for an overlap),
    /// where from its middle and how many frames since it was first seen: what most likely hurt.
    /// </summary>
    private static string Closest(World world, GameObject hero, Dictionary<GameObject, int> born, int frame, Shooters fired)
    {
        if (hero.GetComponent<Collider>() is not { } own) return "";
        var box = own.Bounds;
        float best = float.MaxValue;
        GameObject? closest = null;
        Vector2 offset = default;
        foreach (var tag in new[] { Tags.Enemy, BulletHandler.HostileTag, "Lava" })
            foreach (var o in world.FindAllWithTag(tag))
            {
                born.TryAdd(o, frame);
                if (o.GetComponent<Collider>() is not { } c) continue;
                var b = c.Bounds;
                var apart = Vector2.Max(b.Min - box.Max, box.Min - b.Max);
                float gap = MathF.Max(apart.X, apart.Y);
                if (gap >= best) continue;
                (best, closest, offset) = (gap, o, b.Center - box.Center);
            }
        return closest is null ? "nothing" : string.Create(CultureInfo.InvariantCulture,
            $"{closest.Name} {best:F2} apart at {offset.X:+0.00;-0.00},{offset.Y:+0.00;-0.00}, seen for {frame - born[closest]} frames{fired.Describe(closest, hero.Transform.Position2)}");
    }

    /// <summary>Whether a wave room's doors are shut around the hero.</summary>
    private static bool LockedIn(World world, Vector2 at)
    {
        var rooms = new List<RoomWaves>();
        world.FindObjectsOfType(rooms);
        foreach (var w in rooms)
        {
            if (w.GetComponent<Collider>() is not { } area || !area.Bounds.Contains(at)) continue;
            foreach (var door in w.roomLockers)
                if (door is not null && !door.IsDestroyed && door.Enabled) return true;
        }
        return false;
    }

    private static string Nearby(World world, Vector2 at)
    {
        var near = new List<(float D, string Text)>();
        foreach (var tag in new[] { Tags.Enemy, BulletHandler.HostileTag, "Lava" })
            foreach (var o in world.FindAllWithTag(tag))
            {
                var r = o.Transform.Position2 - at;
                var v = o.GetComponent<Rigidbody>()?.Velocity ?? Vector2.Zero;
                near.Add((r.Length(), string.Create(CultureInfo.InvariantCulture, $"{o.Name} at {r.X:+0.0;-0.0},{r.Y:+0.0;-0.0} moving {v.X:F1},{v.Y:F1}")));
            }
        var touches = new List<Recoil.Game.Enemies.DamageOnTouch>();
        world.FindObjectsOfType(touches);
        foreach (var o in touches)
        {
            if (o.GameObject.Name != "Spikes") continue;
            var r = o.Transform.Position2 - at;
            near.Add((r.Length(), string.Create(CultureInfo.InvariantCulture, $"Spikes at {r.X:+0.0;-0.0},{r.Y:+0.0;-0.0}")));
        }
        return string.Join(" | ", near.OrderBy(n => n.D).Take(3).Select(n => n.Text));
    }
}
