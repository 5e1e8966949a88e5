using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Player;

namespace Recoil.Game.Screens;

/// <summary>
/// The death screen (tag "DS"): on its first frame it scores the run and posts the score, then offers
/// restart, leave (hero selection, or the daily board after a daily run) and quit. Choices wait for
/// the entry animation to end.
/// </summary>
public sealed class DeathScreenHandler : Behaviour
{
    public const string CharacterSelectionRoom = Content.MenuScenes.CharacterSelectionRoom;
    public const string DailyScoreboards = onclickGoToRoom.DailyScoreboards;

    public bool isDead;
    public bool animationEnded;
    public int currentSelection;
    public List<GameObject?> selectableObjects = new();
    public GameObject? arrow;

    // Our own: the click, the leave entry's label, and the lines for an assisted run and a new hero.
    public AudioClip? snd;
    public TextLabel? leaveLabel;
    public GameObject? assistNote;
    public GameObject? unlockNote;

    /// <summary>The run's score as computed on the first frame (shown by a statistic label).</summary>
    public long score;

    /// <summary>The score went to the leaderboards (false for a run helped by the game-speed assist).</summary>
    public bool posted;

    /// <summary>The run's code, to play its levels again or share them.</summary>
    public TextLabel? codeLabel;

    protected override void Start()
    {
        var world = World;
        var heroObject = world.FindWithTag(Tags.Player);
        var hero = heroObject?.GetComponent<PlayerTouch>();
        if (!isDead && hero is not null)
        {
            if (hero.anim is { } anim && hero.idle is { } idle)
            {
                if (!anim.HasState(idle.Name)) anim.AddState(idle);
                anim.Play(idle.Name);
                anim.Speed = 0f;
            }
            hero.Enabled = false;
            MenuInput.BindCanvas(GameObject);
        }

        var services = world.Services.Get<IGameServices>();
        services?.IncrementAchievement(GPGSIds.achievement_agony, 10);

        var gm = GMBehaviour.instance is { IsDestroyed: false } g ? g : world.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
        score = Score(gm?.killCount ?? 0, hero?.level, gm?.currentLevel ?? 0);
        // A run slowed by the assist is shown with its score but kept off the boards.
        bool assisted = gm?.assisted ?? false;
        if (GameManager.fromRunCode) world.Log.Info("The run was started from a run code; its score is not posted.");
        else if (!assisted)
        {
            services?.PostToLeaderBoard(score);
            if (GameManager.daily && services is not null) PostDaily(world, services, DailyScore(score, SelectablesManager.currentCharName));
            posted = services is not null;
        }
        else world.Log.Info("The run was played with the game-speed assist; its score is not posted.");
        if (gm is not null) gm.timerCanGo = false;

        if (assistNote is not null) assistNote.SetActive(assisted);
        if (unlockNote is not null) unlockNote.SetActive(gm?.cursedUnlocked ?? false);
        if (leaveLabel is not null) leaveLabel.Text = GameManager.daily ? "DAILY BOARD" : "HEROES";
        if (codeLabel is not null) codeLabel.Text = RunRecorder.Of(world).Started is { } run ? "CODE " + RunCode.Of(run) : "";
    }

    /// <summary>
    /// The daily score goes with its replay once the recorder has written it (a moment after the death, or when the
    /// screen is left); a run not being recorded posts the bare score.
    /// </summary>
    private static void PostDaily(World world, IGameServices services, long dailyScore)
    {
        if (!RunRecorder.Of(world).WhenFinished(replay => services.PostDailyReplay(dailyScore, replay))) services.PostToDaily(dailyScore);
    }

    /// <summary>3 × (kills + 10 × hero level + 2 × level index) + 2; the level term only with a hero controller.</summary>
    public static long Score(int killCount, int? heroLevel, int currentLevel)
    {
        long b = (long)killCount + 10L * (heroLevel ?? 0) + 2L * currentLevel;
        return 3L * b + 2L;
    }

    /// <summary>The daily board's value: the score with the hero's three-digit code after it.</summary>
    public static long DailyScore(long score, string? heroName) => score * 1000L + CalculateCharID(heroName);

    public static int CalculateCharID(string? heroName) => CharacterRoster.CodeOf(heroName);

    protected override void Update()
    {
        var keys = MenuInput.Read(World, selectableObjects);
        if (keys.Step != 0) AddRemoveInt(keys.Step);
        // A click before the entrance has ended picks nothing.
        if (keys.Clicked >= 0 && animationEnded) currentSelection = keys.Clicked;
        if (keys.Confirm) ConfirmSelection();

        if (arrow is not null && (uint)currentSelection < (uint)selectableObjects.Count && selectableObjects[currentSelection] is { } entry)
        {
            var at = arrow.GetComponent<RectTransform>();
            var target = entry.GetComponent<RectTransform>();
            if (at is not null && target is not null) at.AnchoredPosition = new Vector2(at.AnchoredPosition.X, target.AnchoredPosition.Y);
            else arrow.Transform.Position = arrow.Transform.Position with { Y = entry.Transform.Position.Y };
        }
    }

    public void AddRemoveInt(int num)
    {
        if (!animationEnded) return;
        MenuInput.PlayClick(World, snd);
        currentSelection = MenuInput.Wrap(currentSelection, num, selectableObjects.Count);
    }

    public void ConfirmSelection()
    {
        if (!animationEnded) return;
        MenuInput.PlayClick(World, snd);
        switch (currentSelection)
        {
            case 0:
                RestartGame();
                break;
            case 1:
                Stats.Reset();
                LeaveRun(World, GameManager.daily ? DailyScoreboards : CharacterSelectionRoom);
                GameManager.daily = false;
                break;
            case 2:
                Quit(World);
                break;
            case 3:
                Watch(World);
                break;
        }
    }

    /// <summary>A new run of the same hero: in a daily run the board gets a 0 first, and the run stays daily.</summary>
    public void RestartGame()
    {
        if (GameManager.daily) World.Services.Get<IGameServices>()?.PostToDaily(0);
        RestartRun(World);
    }

    /// <summary>The run's first scene again with a fresh hero and run controller; the character loader stays.</summary>
    public static void RestartRun(World world)
    {
        string room = GMBehaviour.instance is { IsDestroyed: false } gm ? gm.originalRoom : "";
        LoadOrMainScreen(world, room);
        world.Destroy(world.FindWithTag(Tags.Player));
        world.Destroy(world.FindWithTag(Tags.GM));
        Stats.Reset();
        Unpause(world);
    }

    public void DeathScreenAnimationEnded()
    {
        animationEnded = true;
        if (GMBehaviour.instance is { IsDestroyed: false } gm) gm.dead = true;
    }

    /// <summary>Ends the run: the run's persistent objects go and <paramref name="scene"/> loads (the main screen while that scene is not in the game).</summary>
    public static void LeaveRun(World world, string scene)
    {
        LoadOrMainScreen(world, scene);
        world.Destroy(world.FindWithTag(Tags.CL));
        world.Destroy(world.FindWithTag(Tags.Player));
        world.Destroy(world.FindWithTag(Tags.GM));
        // The next run is the player's own again, posted as any other.
        GameManager.fromRunCode = false;
        Unpause(world);
    }

    /// <summary>Loads the scene; one the game does not have gives way to the main screen (or the run's first level), with a log line.</summary>
    public static void LoadOrMainScreen(World world, string scene)
    {
        if (!string.IsNullOrEmpty(scene) && world.HasScene(scene))
        {
            world.LoadScene(scene);
            return;
        }
        string instead = world.HasScene(Content.MenuScenes.MainScreen) ? Content.MenuScenes.MainScreen
            : GMBehaviour.instance is { IsDestroyed: false, originalRoom: { Length: > 0 } r } && world.HasScene(r) ? r : Content.GameContent.StartScene;
        world.Log.Info($"Scene \"{scene}\" is not in the game yet; going to \"{instead}\" instead.");
        world.LoadScene(instead);
    }

    private static void Unpause(World world)
    {
        GameManager.paused = false;
        world.Clock.TimeScale = 1f;
    }

    /// <summary>The run just ended, watched from its replay (in a window of its own where the host has one).</summary>
    public static void Watch(World world)
    {
        var recorder = RunRecorder.Of(world);
        recorder.FinishNow();
        if (recorder.LastPath is not { } path) world.Log.Info("This run has no saved replay to watch.");
        else if (world.Services.Get<IReplayWatcher>() is { } watcher) watcher.Watch(path);
        else world.Log.Info($"No replay window here; watch it with --replay \"{path}\".");
    }

    public static void Quit(World world)
    {
        if (world.Services.Get<IApplicationQuitter>() is { } quitter) quitter.Quit();
        else world.Log.Info("Quit asked with no application to end.");
    }
}
