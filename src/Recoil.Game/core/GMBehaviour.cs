using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Online;
using Recoil.Game.Platform;
using Recoil.Game.Presentation;
using Recoil.Game.Player;

namespace Recoil.Game.Core;

/// <summary>
/// The run-flow controller on the persistent object tagged "GM": the scene tables and the position in
/// them, the loop count, the run clock, kills, the weapon tier and the power-up pool. It moves the run
/// from scene to scene and brings up the pause and death screens.
/// </summary>
public sealed class GMBehaviour : Behaviour
{
    /// <summary>The surviving run-flow controller.</summary>
    public static GMBehaviour? instance;

    /// <summary>Scene loaded by a restart.</summary>
    public string originalRoom = "";

    /// <summary>Main levels in play order; the next one is levels[currentLevel + 1].</summary>
    public string[] levels = [];

    /// <summary>Secret levels, indexed by a secret exit's prefixInt.</summary>
    public string[] secretLevels = [];

    /// <summary>The level-up room.</summary>
    public string powerUpRoom = "";

    /// <summary>The cutscene scene that closes the last level and starts the next loop; none: the loop starts at once.</summary>
    public string loopCutscene = "";

    public int currentLevel;
    public int currentSecretLevel;
    public int loop;
    public bool onLevelRope;
    public bool dead;
    public bool playerDead;

    public Template? deathScreen;
    public Template? pather;
    public Template? hardShield;
    public Template? heart;
    public Template? pauseScreen;
    public Template? weaponizer;

    /// <summary>Tier of generated weapons, 0 to 5.</summary>
    public float weaponTier;

    public int killCount;

    /// <summary>Power-up cards taken this run (the run history shows it).</summary>
    public int cardsTaken;
    public int lastKillCount;
    public int destroyedCanister;

    /// <summary>The run clock as shown, "hh.mm.ss".</summary>
    public string timer = "00.00.00";
    public bool timerCanGo = true;
    public float seconds;
    public float minutes;
    public float hours;

    /// <summary>The power-up pool of the level-up screen; a power-up taken leaves it.</summary>
    public Template[] powerUpPull = [];
    public Template[] omegaAdditionalPull = [];

    /// <summary>Pictures of the power-ups taken, in the order taken; the first empty slot is filled.</summary>
    public Sprite?[] pickedUpImage = [];

    /// <summary>Descriptions of the power-ups taken, parallel to <see cref="pickedUpImage"/>.</summary>
    public string[] pickedUpDescription = [];

    /// <summary>The kill-cam picture of the run.</summary>
    public Sprite? deathCam;

    public AudioClip? reloadSound;

    public bool goingToSecret;
    public bool bountyHunters;

    /// <summary>The secret exit's own scene, remembered when a secret exit is taken.</summary>
    public string nextRoom = "";

    /// <summary>Part of this run was played with the game-speed assist: its score is shown, never posted.</summary>
    public bool assisted;

    /// <summary>This run's death unlocked the CURSED hero; the death screen says so.</summary>
    public bool cursedUnlocked;

    // The clock text is rebuilt only when a shown digit changes, not every frame.
    private readonly List<GameObject> scratch = new();

    private int shownHours = -1, shownMinutes = -1, shownSeconds = -1;

    protected override void Start()
    {
        if (AnotherControllerExists())
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        if (SelectablesManager.currentCharName == CharacterNames.Omega)
            powerUpPull = [.. powerUpPull, .. omegaAdditionalPull];
        GameObject.SurvivesSceneLoad = true;
    }

    private bool AnotherControllerExists()
    {
        World.FindAllWithTag(Tags.GM, scratch);
        foreach (var go in scratch)
            if (go != GameObject && !go.IsDestroyPending) return true;
        return false;
    }

    protected override void Update()
    {
        // A copy that arrived with a later scene is on its way out.
        if (GameObject.IsDestroyPending) return;

        if (bountyHunters && CameraFollow.Instance is { IsDestroyed: false } cam && PlayerTouch.instance is { IsDestroyed: false } hero)
            cam.offset.X = hero.Transform.Position.X;

        if (World.Input.GetKeyDown(Key.Escape) && !GameManager.paused) CallPauseScreen();

        if (timerCanGo) AdvanceClock(World.Clock.DeltaTime);
        if (!assisted && !playerDead && Screens.AssistOptions.SpeedPercent(World) < 100) assisted = true;

        var generator = World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>();
        weaponTier = TierForLevel(generator?.levelNumb ?? "?-?", weaponTier);

        if (loop > 0)
        {
            weaponTier = 5f;
            Services?.IncrementAchievement(GPGSIds.achievement_the_agony_continues, 10);
        }

        if (!bountyHunters && pather is not null && World.FindWithTag(Tags.Pathfinder) is null)
            World.Spawn(pather, Vector3.Zero);
    }

    /// <summary>Moves the clock on. Its minutes and hours roll over at 59, not 60.</summary>
    internal void AdvanceClock(float dt)
    {
        seconds += dt;
        if (seconds >= 59f)
        {
            minutes += 1f;
            seconds = 0f;
        }
        if (minutes >= 59f)
        {
            hours += 1f;
            minutes = 0f;
        }
        int h = Whole(hours), m = Whole(minutes), s = Whole(seconds);
        if (h == shownHours && m == shownMinutes && s == shownSeconds) return;
        shownHours = h;
        shownMinutes = m;
        shownSeconds = s;
        timer = $"{h:00}.{m:00}.{s:00}";
    }

    /// <summary>The clock's rounding to whole numbers (the "00" pattern's: halves away from zero).</summary>
    internal static int Whole(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);

    /// <summary>The weapon tier a level sets; any level but the first of a world keeps the current one.</summary>
    public static float TierForLevel(string levelNumb, float current) => levelNumb switch
    {
        "1-1" => 0f,
        "2-1" => 1f,
        "3-1" => 2f,
        "4-1" => 3f,
        "5-1" => 4f,
        "6-1" => 5f,
        _ => current,
    };

    private IGameServices? Services => World.Services.Get<IGameServices>();

    private PlayerTouch? Hero => PlayerTouch.instance is { IsDestroyed: false } hero
        ? hero
        : World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();

    /// <summary>Loads the next scene of the run. On the way to a secret level the name passed is ignored.</summary>
    public void GoToNextRoom(string roomName, int addCurrentLevel)
    {
        if (killCount <= 0) Services?.IncrementAchievement(GPGSIds.achievement_pacifist, 10);
        string scene;
        if (goingToSecret)
        {
            if ((Hero?.levelledInt ?? 0) > 0)
                scene = powerUpRoom;
            else if (SecretLevel(currentSecretLevel) is { } secret)
                scene = secret;
            else
                return;
        }
        else
        {
            currentLevel += addCurrentLevel;
            scene = roomName;
        }
        World.LoadScene(scene);
    }

    /// <summary>
    /// Goes on to the main level after the current one. Past the last level comes the cutscene that
    /// closes the game and starts the next loop.
    /// </summary>
    public void GoToNextMainLevel()
    {
        int next = currentLevel + 1;
        if ((uint)next < (uint)levels.Length) GoToNextRoom(levels[next], 1);
        else if (next == levels.Length && levels.Length > 0)
        {
            if (loopCutscene.Length > 0) GoToNextRoom(loopCutscene, 0);
            else StartNextLoop();
        }
        else World.Log.Error($"No main level {next} in the run's table.");
    }

    /// <summary>
    /// The game is cleared: count the loop and start again at the first level's loop scene, through
    /// the level-up room first while a level-up is pending. In the level-up room it only counts.
    /// </summary>
    public void StartNextLoop()
    {
        Services?.IncrementAchievement(GPGSIds.achievement_the_agony_continues, 10);
        loop++;
        currentLevel = -1;
        bool inLevelUpRoom = World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>()?.thisRoomIsShop ?? false;
        if (inLevelUpRoom) return;
        var hero = Hero;
        if (hero is not null && hero.levelUp)
        {
            hero.levelUp = false;
            GoToNextRoom(powerUpRoom, 0);
        }
        else
        {
            GoToNextRoom(LoopStartScene, 1);
        }
    }

    /// <summary>Where every loop after the first begins.</summary>
    public const string LoopStartScene = "Level_1_loop";

    internal string? SecretLevel(int index)
    {
        if ((uint)index < (uint)secretLevels.Length) return secretLevels[index];
        World.Log.Error($"No secret level {index} in the run's table.");
        return null;
    }

    public void CallDeathScreen(float afterTime) => Invoke(nameof(RealDeath), afterTime);

    public void RealDeath()
    {
        if (deathScreen is null)
        {
            World.Log.Error("The run has no death screen template.");
            return;
        }
        var screen = World.Spawn(deathScreen, Vector3.Zero);
        if (screen.GetComponentInChildren<Canvas>(includeInactive: true) is { } canvas) canvas.WorldCamera = Camera.MainOf(World);
    }

    /// <summary>Plays the clip once (2-D sound: where the camera is makes no difference).</summary>
    public void PlaySound(AudioClip clip) => AudioSystem.Of(World).PlayOneShot(clip, 1f);

    public void RestartGame() => World.LoadScene(originalRoom);

    public void CallPauseScreen()
    {
        if (pauseScreen is null)
        {
            World.Log.Error("The run has no pause screen template.");
            return;
        }
        World.Spawn(pauseScreen, Transform.Position);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
