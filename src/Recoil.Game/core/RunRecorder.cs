using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.IO;
using Recoil.Game.Content;
using Recoil.Game.Persistence;
using Recoil.Game.Player;
using Recoil.Game.Screens;

namespace Recoil.Game.Core;

/// <summary>
/// Records every run: when a run's first level is about to load, it reseeds the simulation stream
/// with the run's seed and notes how the run began; after each frame it keeps the frame's input;
/// a moment after the hero dies (or when the run is left) it writes the replay into the data
/// folder's "replays" folder and keeps the newest <see cref="Kept"/>.
/// </summary>
public sealed class RunRecorder
{
    public const int Kept = 50;
    public const string Folder = "replays";

    /// <summary>Frames recorded after the death, so that a replay shows it.</summary>
    public const int AfterDeath = 120;

    private readonly World world;
    private ReplayStart? start;
    private InputRecording? input;
    private long firstFrame;
    private int deathFrame = -1;
    private string cause = "";
    private RunState last;
    private Action<byte[]>? afterRun;

    private RunRecorder(World world)
    {
        this.world = world;
        world.SceneLoading += OnSceneLoading;
        world.FrameEnded += OnFrameEnded;
    }

    /// <summary>Off while a replay plays: a replay is not a new run.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The seed the next run starts from; after each run the next is drawn from the cosmetic stream.</summary>
    public int NextSeed { get; set; }

    /// <summary>The last replay finished (written or not), and where it was written.</summary>
    public Replay? Last { get; private set; }
    public string? LastPath { get; private set; }

    public bool Recording => input is not null;

    /// <summary>How the run being recorded began; null when none is.</summary>
    public ReplayStart? Started => input is null ? null : start;

    /// <summary>Runs <paramref name="then"/> once with the replay file's bytes when the run being recorded ends; false when none is.</summary>
    public bool WhenFinished(Action<byte[]> then)
    {
        if (input is null) return false;
        afterRun += then;
        return true;
    }

    public static RunRecorder Of(World world)
    {
        var existing = world.Services.Get<RunRecorder>();
        if (existing is not null) return existing;
        var made = new RunRecorder(world) { NextSeed = (int)world.Random.State.X };
        world.Services.Register(made);
        return made;
    }

    /// <summary>The scenes a run begins in.</summary>
    public static bool StartsRun(string scene) => scene == LevelScenes.Level1;

    private void OnSceneLoading(string scene)
    {
        if (!Enabled) return;
        if (input is not null)
        {
            // Back to the menus, or a new run over the old one: the old one is over.
            if (StartsRun(scene) || !IsRunScene(scene)) FinishNow();
            else return;
        }
        if (!StartsRun(scene)) return;
        int seed = NextSeed;
        NextSeed = unchecked((int)world.CosmeticRandom.NextUInt());
        world.Random.InitState(seed);
        var weapon = SelectablesManager.customizedStartingWeapon?.Name ?? "";
        start = new ReplayStart(SimulationVersion.Current, SimulationVersion.Platform,
            string.IsNullOrEmpty(SelectablesManager.currentCharName) ? CharacterNames.Standard : SelectablesManager.currentCharName,
            weapon, seed, GameManager.daily, GameManager.todayDate ?? "", scene,
            world.Clock.FrameCount, world.Clock.TimeAsDouble, world.Clock.RealTimeAsDouble);
        input = new InputRecording();
        firstFrame = world.Clock.FrameCount;
        last = default;
        deathFrame = -1;
        cause = "";
    }

    // Menus, screens and practice rooms are not part of a run; levels, the level-up room and cutscenes are.
    private static bool IsRunScene(string scene) => scene is not (MenuScenes.MainScreen or MenuScenes.ProfileCreation
        or MenuScenes.CharacterSelectionRoom or MenuScenes.TutorialQuestion or MenuScenes.Boards or MenuScenes.Achievements or TutorialScene.Name);

    private void OnFrameEnded()
    {
        if (input is null || world.Clock.FrameCount <= firstFrame) return;
        input.Capture(world.Input);
        last = RunState.Of(world);
        if (deathFrame < 0 && PlayerTouch.instance is { IsDestroyed: false, dead: true } hero)
        {
            deathFrame = input.Count;
            cause = CauseOfDeath(hero);
        }
        if (deathFrame >= 0 && input.Count >= deathFrame + AfterDeath) Finish(cause);
    }

    /// <summary>Ends the run being recorded (the host calls this when the game closes) and writes its replay.</summary>
    public void Finish(string reason)
    {
        if (input is null || start is null) return;
        // A run ended inside a frame (a scene load, the death screen's watch) ends with the last whole frame.
        var outcome = Outcome(last, input.Count, reason);
        var replay = new Replay(start, outcome, input);
        input = null;
        start = null;
        Last = replay;
        var bytes = ReplayFile.Write(replay);
        LastPath = Save(replay, bytes);
        var then = afterRun;
        afterRun = null;
        then?.Invoke(bytes);
    }

    /// <summary>Ends the run now (its death is over when it died): the death screen's "watch" needs the file at once.</summary>
    public void FinishNow() => Finish(deathFrame >= 0 ? cause : "left the run");

    /// <summary>The run's outcome from the state at the end of its last frame.</summary>
    public static ReplayOutcome Outcome(in RunState state, int frames, string cause)
        => new(frames, state.Score, state.Kills, state.Level, state.HeroLevel, state.Cards, cause, state.Fingerprint(), DateTime.UtcNow, state.RunTime);

    /// <summary>The run's outcome as the world stands now (between frames).</summary>
    public static ReplayOutcome Outcome(World world, int frames, string cause) => Outcome(RunState.Of(world), frames, cause);

    private string CauseOfDeath(PlayerTouch hero)
    {
        string best = "unknown";
        float bestD = float.MaxValue;
        var at = hero.Transform.Position2;
        foreach (var tag in (ReadOnlySpan<string>)[Tags.Enemy, "HostileBullet", "Lava"])
        {
            foreach (var o in world.FindAllWithTag(tag))
            {
                float d = System.Numerics.Vector2.Distance(o.Transform.Position2, at);
                if (d < bestD)
                {
                    bestD = d;
                    best = o.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
                }
            }
        }
        return "killed by " + best;
    }

    private string? Save(Replay replay, byte[] bytes)
    {
        if (world.Services.Get<DataFolder>() is not { } data) return null;
        try
        {
            var dir = Path.Combine(data.Path, Folder);
            Directory.CreateDirectory(dir);
            var name = string.Create(CultureInfo.InvariantCulture, $"run-{replay.Outcome.PlayedUtc:yyyyMMdd-HHmmss-fff}-{replay.Start.Seed & 0xffff:x4}.rcrp");
            var path = Path.Combine(dir, name);
            AtomicFile.WriteAllBytes(path, bytes);
            Prune(dir);
            world.Log.Info($"Replay saved to {name}.");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The run's replay could not be saved: {ex.Message}");
            return null;
        }
    }

    /// <summary>The saved replays, newest first.</summary>
    public static IReadOnlyList<string> Saved(DataFolder data)
    {
        var dir = Path.Combine(data.Path, Folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*.rcrp").OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToArray();
    }

    private static void Prune(string dir)
    {
        var files = Directory.GetFiles(dir, "*.rcrp").OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToArray();
        for (int i = Kept; i < files.Length; i++) File.Delete(files[i]);
    }
}

/// <summary>What a re-play must reach, read after a frame without allocating: the hero, the run's numbers, the stream, the enemies.</summary>
public readonly record struct RunState(
    string Scene, Vector3 Hero, float Hp, float Exp, int HeroLevel, int Kills, int CurrentLevel, int Cards,
    (uint X, uint Y, uint Z, uint W) Stream, int Enemies, long Frame, string Level, string RunTime = "")
{
    public long Score => DeathScreenHandler.Score(Kills, HeroLevel, CurrentLevel);

    public static RunState Of(World world)
    {
        var hero = PlayerTouch.instance is { IsDestroyed: false } p ? p : null;
        var gm = GMBehaviour.instance is { IsDestroyed: false } g ? g : null;
        string level = world.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>()?.levelNumb ?? world.ActiveSceneName;
        return new RunState(world.ActiveSceneName, hero?.Transform.Position ?? default, hero?.hp ?? 0f, hero?.exp ?? 0f, hero?.level ?? 0,
            gm?.killCount ?? 0, gm?.currentLevel ?? 0, gm?.cardsTaken ?? 0, world.Random.State, world.CountWithTag(Tags.Enemy), world.Clock.FrameCount, level,
            gm?.timer ?? "");
    }

    /// <summary>The state hashed to 16 hex digits.</summary>
    public string Fingerprint()
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{Scene}|{Hero.X:R},{Hero.Y:R}|{Hp:R}|{Exp:R}|{HeroLevel}|{Kills}|{CurrentLevel}|{Stream.X},{Stream.Y},{Stream.Z},{Stream.W}|{Enemies}|{Frame}");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
    }
}
