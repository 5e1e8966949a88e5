using System.Globalization;
using System.Numerics;
using System.Text;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Weapons;
using Xunit.Abstractions;

namespace Recoil.Game.Tests.Enemies;

/// <summary>What one bot run on a level came to.</summary>
public sealed record BotRun(int Seed, int Frames, bool Exit, bool Died, string Death, float Highest, float Experience, int Level, int Kills, int ErrorCount, string Weapons = "")
{
    public int RoomsClimbed => (int)(Highest / 10f);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"seed {Seed,2}: {(Exit ? "exit" : Died ? "died" : "timeout"),-7} frame {Frames,5}  height {Highest,5:F1} (room {RoomsClimbed + 1})  exp {Experience,4:F0}  level {Level}  kills {Kills,2}  errors {ErrorCount}  weapons {Weapons}{(Died ? "  " + Death : "")}");
}

/// <summary>
/// The bot plays as a player does: it holds keys through the input state the host fills, and the
/// test never touches the game's state. Runs that die are reported, not hidden.
/// </summary>
public sealed class PlayThroughTests(ITestOutputHelper output) : GameTest
{
    /// <summary>A world with the game's assets and content, for a run of that seed.</summary>
    internal static HeadlessRunner Runner(int seed)
    {
        var run = new HeadlessRunner(seed);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        return run;
    }

    /// <summary>Plays a level (1-1 unless named) with the bot until it leaves the level, dies, or the frames run out.</summary>
    internal static BotRun PlayLevel(int seed, int maxFrames, InputRecording? record = null, string scene = LevelScenes.Level1)
    {
        RunStatics.Restore();
        using var run = Runner(seed);
        run.LoadScene(scene);
        var bot = new HeroBot();
        var hero = run.World.FindWithTag(Tags.Player)!;
        var p = hero.GetComponent<PlayerTouch>()!;
        float highest = 0f, gained = 0f, lastExp = p.exp, lastHp = p.hp;
        string lastHurt = "";
        // The weapons the hero held, in order: a stand taken shows as a new name.
        var weapons = new List<string> { HeldWeapon(run.World) };
        int frame = 0;
        for (; frame < maxFrames; frame++)
        {
            var actions = bot.Drive(run.World);
            record?.Add(actions);
            run.Step();
            if (run.World.ActiveSceneName != scene || p.dead) break;
            string held = HeldWeapon(run.World);
            if (held != weapons[^1]) weapons.Add(held);
            highest = MathF.Max(highest, hero.Transform.Position.Y);
            if (p.exp > lastExp) gained += p.exp - lastExp;
            lastExp = p.exp;
            if (p.hp < lastHp) lastHurt = HurtBy(run.World, hero.Transform.Position2, p.hp, frame) + ", while " + bot.Doing;
            lastHp = p.hp;
        }
        bool exit = run.World.ActiveSceneName != scene && !p.dead;
        // A first death finds no save file yet: the game's own error line for a normal case.
        int errors = run.Errors.Count(e => e != "File non trovato.");
        return new BotRun(seed, frame, exit, p.dead, lastHurt, highest, gained, p.level, GMBehaviour.instance?.killCount ?? 0, errors, string.Join(" > ", weapons));
    }

    private static string HeldWeapon(World world) =>
        world.FindWithTag("Gun") is { IsDestroyPending: false } g ? g.GetComponent<WeaponHandler>()?.weaponName ?? "?" : "-";

    // The nearest thing that can hurt, for the death line: a player's guess at what hit them.
    private static string HurtBy(World world, Vector2 at, float hp, int frame)
    {
        string best = "nothing in sight";
        float bestD = float.MaxValue;
        foreach (var tag in new[] { Tags.Enemy, "HostileBullet", "Lava" })
        {
            foreach (var o in world.FindAllWithTag(tag))
            {
                float d = Vector2.Distance(o.Transform.Position2, at);
                if (d < bestD) { bestD = d; best = $"{o.Name} {d:F1} away"; }
            }
        }
        return string.Create(CultureInfo.InvariantCulture, $"last hit at frame {frame}, hp {hp}, y {at.Y:F1}: {best}");
    }

    [Fact]
    public void Level_one_one_played_by_the_bot_on_two_dozen_seeds_climbs_collects_experience_levels_up_and_reaches_the_exit()
    {
        // Five minutes a run: the bot is slower than a player, and a run still going is no death.
        const int seeds = 24, frames = 18000;
        var runs = Enumerable.Range(1, seeds).Select(seed => PlayLevel(seed, frames)).ToList();
        var table = new StringBuilder();
        foreach (var r in runs) table.AppendLine(r.ToString());
        int exits = runs.Count(r => r.Exit), levelled = runs.Count(r => r.Level > 1);
        table.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"exit on {exits} of {seeds}, died on {runs.Count(r => r.Died)}, levelled up on {levelled}, rooms climbed {runs.Average(r => r.RoomsClimbed):F1} on average"));
        output.WriteLine(table.ToString());

        Assert.All(runs, r => Assert.True(r.ErrorCount == 0, $"seed {r.Seed}: errors\n{table}"));
        Assert.All(runs, r => Assert.True(r.RoomsClimbed >= 1, $"seed {r.Seed}: never left the first room\n{table}"));
        Assert.All(runs, r => Assert.True(r.Experience > 0f, $"seed {r.Seed}: no experience collected\n{table}"));
        Assert.True(levelled >= seeds * 3 / 4, $"levelled up on {levelled} of {seeds}\n{table}");
        // How many get out varies with every change to the level or the bot (11 of these 24 once it
        // left side walls cleanly and stepped off bodies under its feet); fewer than 8 is a bot gone weaker.
        Assert.True(exits >= 8, $"reached the exit on {exits} of {seeds}\n{table}");
    }

    [Fact]
    public void On_level_one_two_the_bot_walks_into_weapon_stands_and_swaps_its_weapon()
    {
        var runs = Enumerable.Range(1, 8).Select(seed => PlayLevel(seed, 12000, scene: LevelScenes.Level2)).ToList();
        var table = string.Join("\n", runs);
        output.WriteLine(table);
        var tiers = new[] { WeaponContent.T1, WeaponContent.T2, WeaponContent.T3, WeaponContent.T4, WeaponContent.T5 }
            .SelectMany(t => t).Select(t => WeaponCatalog.Find(t)!.WeaponName).ToHashSet();

        Assert.All(runs, r => Assert.True(r.ErrorCount == 0, $"seed {r.Seed}: errors\n{table}"));
        var swapped = runs.Where(r => r.Weapons.Contains(" > ", StringComparison.Ordinal)).ToList();
        Assert.True(swapped.Count >= 2, $"a weapon swapped on {swapped.Count} of 8\n{table}");
        // Every weapon held after a swap is one of the tiers', never a stand's leftover or nothing.
        Assert.All(swapped, r => Assert.All(r.Weapons.Split(" > ").Skip(1), w => Assert.Contains(w, tiers)));
    }

    /// <summary>The state a replay must reproduce, at one frame.</summary>
    private static string Checkpoint(HeadlessRunner run, int frame)
    {
        var p = PlayerTouch.instance;
        var pos = p is null || p.IsDestroyed ? Vector3.Zero : p.Transform.Position;
        int enemies = run.World.CountWithTag(Tags.Enemy);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame {frame} scene {run.World.ActiveSceneName} hero {pos.X:R},{pos.Y:R} hp {p?.hp:R} exp {p?.exp:R} level {p?.level} kills {GMBehaviour.instance?.killCount} enemies {enemies} objects {run.World.ObjectCount}");
    }

    private static List<string> Replay(int seed, InputRecording? record, InputRecording? play, int frames)
    {
        RunStatics.Restore();
        using var run = Runner(seed);
        run.LoadScene(LevelScenes.Level1);
        var bot = record is null ? null : new HeroBot();
        var checkpoints = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            if (bot is not null) record!.Add(bot.Drive(run.World));
            else play!.Play(f, run.World.Input);
            run.Step();
            if ((f + 1) % 250 == 0) checkpoints.Add(Checkpoint(run, f + 1));
        }
        return checkpoints;
    }

    [Fact]
    public void The_same_seed_and_the_same_recorded_input_give_the_same_run_at_every_checkpoint()
    {
        const int seed = 7, frames = 3000;
        var recording = new InputRecording();
        var played = Replay(seed, recording, null, frames);
        // A plain value: copied out and back, it still drives the same run.
        var copy = new InputRecording(recording.Frames.ToArray());
        var first = Replay(seed, null, copy, frames);
        var second = Replay(seed, null, copy, frames);
        foreach (var c in played) output.WriteLine(c);

        Assert.Equal(frames, recording.Count);
        Assert.Contains(recording.Frames, a => (a & InputActions.Jump) != 0);
        Assert.Equal(played, first);
        Assert.Equal(first, second);
        // The run went somewhere: the checkpoints are not all the same state.
        Assert.True(played.Distinct().Count() > 5);

        // One frame's input changed shows in the run: the checkpoints see the input.
        var edited = new InputRecording(recording.Frames.Select((a, i) => i == 400 ? a ^ InputActions.Left : a));
        Assert.NotEqual(first, Replay(seed, null, edited, frames));
    }

    /// <summary>The pit wave room alone, not grown into a level: no placer, and a floor under its open bottom; the hero at its foot.</summary>
    private static (RoomWaves Waves, PlayerTouch Hero, GMBehaviour Gm) WaveRoom(HeadlessRunner run)
    {
        var catalog = LevelScenes.LoadRooms(run.World);
        var room = run.World.Spawn(catalog.Template(catalog.Find("cave_wave_pit")!, RoomTheme.Caves), Vector3.Zero);
        run.World.Destroy(room.Find("Room placer"));
        var floor = run.World.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(6f, 0.5f);
        var hero = HeroScenes.EnsureHero(run.World, new Vector3(0f, 2.6f, 0f));
        var gm = run.World.Spawn(RunObjects.Controller, Vector3.Zero).GetComponent<GMBehaviour>()!;
        return (room.GetComponentInChildren<RoomWaves>()!, hero.GetComponent<PlayerTouch>()!, gm);
    }

    /// <summary>What one wave of a single kind came to.</summary>
    private sealed record WaveFight(string Kind, bool Cleared, bool Died, int Frames, int Met, int Kills, float Hurt, float Hp, string[] Errors)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Kind,-8} {(Cleared ? "cleared" : Died ? "died" : "still fighting"),-14} frame {Frames,5}  met {Met}  kills {Kills}  hurt {Hurt}  hp {Hp}  errors {Errors.Length}");
    }

    private static WaveFight FightWave(Template kind, int size)
    {
        RunStatics.Restore();
        using var run = Runner(3);
        var (waves, p, gm) = WaveRoom(run);
        waves.enemyList = [kind];
        waves.waves = 1;
        waves.enemiesPerWaveMin = waves.enemiesPerWaveMax = size;
        var bot = new HeroBot();
        var met = new HashSet<GameObject>();
        var enemies = new List<GameObject>();
        float lastHp = p.hp, hurt = 0f;
        int frame = 0;
        bool cleared = false;
        for (; frame < 12000 && !p.dead && !cleared; frame++)
        {
            bot.Drive(run.World);
            run.Step();
            run.World.FindAllWithTag(Tags.Enemy, enemies);
            foreach (var e in enemies) if (e.Name.StartsWith(kind.Name, StringComparison.Ordinal)) met.Add(e);
            if (p.hp < lastHp) hurt += lastHp - p.hp;
            lastHp = p.hp;
            cleared = met.Count == size && met.All(e => e.IsDestroyed || e.IsDestroyPending);
        }
        // A first death finds no save file yet: the game's own error line for a normal case.
        var errors = run.Errors.Where(e => e != "File non trovato.").ToArray();
        return new WaveFight(kind.Name, cleared, p.dead, frame, met.Count, gm.killCount, hurt, p.hp, errors);
    }

    [Fact]
    public void The_bot_meets_a_wave_of_each_new_kind_and_clears_it_or_dies_to_it()
    {
        const int size = 3;
        var kinds = new[] { EnemyContent.Charger, EnemyContent.Blinker, EnemyContent.Hopper, EnemyContent.Striker, EnemyContent.Sentry, EnemyContent.Eye, EnemyContent.Turret, EnemyContent.Brute };
        var fights = kinds.Select(k => FightWave(k, size)).ToList();
        var table = string.Join("\n", fights);
        output.WriteLine(table);

        Assert.All(fights, f => Assert.True(f.Errors.Length == 0, $"{f.Kind}: {string.Join(" | ", f.Errors)}\n{table}"));
        Assert.All(fights, f => Assert.True(f.Met == size, $"{f.Kind}: met {f.Met} of {size}\n{table}"));
        // A fight with an outcome: the bot either beat the wave or was beaten by it.
        Assert.All(fights, f => Assert.True(f.Cleared || f.Died, $"{f.Kind}: no outcome\n{table}"));
    }

    [Fact]
    public void A_bot_fighting_in_a_wave_room_kills_enemies_collects_experience_and_levels_up()
    {
        // A seed on which this bot survives the room: it survives 20 of seeds 1-40 (5, 7, 8, 10, 14, 17, ...; not 2 or 6).
        using var run = Runner(5);
        var (waves, p, gm) = WaveRoom(run);
        var bot = new HeroBot();        int maxObjects = 0;
        bool locked = false;
        float gained = 0f, lastExp = p.exp;
        for (int i = 0; i < 12000 && !p.dead && !(gm.killCount >= 3 && p.level > 1); i++)
        {
            bot.Drive(run.World);
            run.Step();
            locked |= waves.roomLockers.Any(d => d.Enabled);
            maxObjects = Math.Max(maxObjects, run.World.ObjectCount);
            if (p.exp > lastExp) gained += p.exp - lastExp;
            lastExp = p.exp;
        }
        output.WriteLine($"kills {gm.killCount}, experience {gained}, level {p.level}, hp {p.hp}, dead {p.dead}");
        Assert.Empty(run.Errors);
        Assert.False(p.dead, "the hero died in the wave room");
        Assert.True(locked, "the room never locked");
        Assert.True(gm.killCount >= 3, $"kills {gm.killCount}");
        Assert.True(gained > 0f, $"no experience: level {p.level}, exp {p.exp}");
        Assert.True(p.level > 1, $"still level {p.level} with {p.exp} experience");
        Assert.InRange(maxObjects, 1, 2500);
    }
}
