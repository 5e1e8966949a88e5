using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Engine.Timing;
using Recoil.Game.Platform;

namespace Recoil.Game.Online;

/// <summary>
/// The game's gateway to the game services: signs in, posts scores, unlocks achievements, and keeps the
/// cloud copy of the heroes' unlock flags in the saved game "frwll", with a local copy in the stored
/// settings for when it is not signed in. Each save or load request keeps its own intent (a save in flight
/// is never turned into a read by a load that starts after it).
/// </summary>
public sealed class PlayGamesController : Behaviour
{
    public const string SAVE_NAME = LocalCloudCopy.SAVE_NAME;
    public const string IsFirstTimeKey = "IsFirstTime";

    public static PlayGamesController? Instance;

    /// <summary>The intent of the last request opened (kept for the editor's view; requests carry their own).</summary>
    public bool isSaving;
    public bool isCloudDataLoading;
    public float timer = 10f;

    private bool timeForced;

    /// <summary>What the conflict rule chose the last time it ran: true for the current (stored) version.</summary>
    public bool? LastConflictChoseCurrent { get; private set; }

    /// <summary>Save and load requests still running (tests wait on it).</summary>
    public int Running { get; private set; }

    private static IGameServices? Services => World.Current?.Services.Get<IGameServices>();

    private ServicesClient? Client => (World.Services.Get<IGameServices>() as OnlineGameServices)?.Client;

    private SettingsStore? Settings => World.Services.Get<SettingsStore>();

    public static void PostToLeaderBoard(long newScore) => Services?.PostToLeaderBoard(newScore);

    public static void PostToDaily(long newScore) => Services?.PostToDaily(newScore);

    public static void IncrementAchievement(string id, int stepsToIncrement) => Services?.IncrementAchievement(id, stepsToIncrement);

    /// <summary>Opens our all-time board screen .</summary>
    public static void LoadLeaderBoardUI()
    {
        Services?.LoadLeaderBoardUI();
        ServiceScreens.Open(ServiceScreens.Boards);
    }

    /// <summary>Opens our achievements screen.</summary>
    public static void ShowAchievementUI()
    {
        Services?.ShowAchievementUI();
        ServiceScreens.Open(ServiceScreens.Achievements);
    }

    public static void LoadAchievements()
    {
    }

    /// <summary>The controller of the running world, or null (a destroyed one counts as none).</summary>
    public static PlayGamesController? Live => Instance is { IsDestroyed: false } c ? c : null;

    protected override void Start()
    {
        // One controller for the whole session: it rides along into the levels, where the hero saves through
        // it, and a copy that arrives with a later menu gives way (signing in again would pause that menu).
        if (Live is { } first && first != this)
        {
            Enabled = false;
            World.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.SurvivesSceneLoad = true;
        var settings = Settings;
        if (settings is not null)
        {
            if (!settings.HasKey(SAVE_NAME)) settings.SetString(SAVE_NAME, "");
            if (!settings.HasKey(IsFirstTimeKey)) settings.SetInt(IsFirstTimeKey, 1);
            settings.Save();
        }
        LocalCloudCopy.Load(settings, World.Log);
        // The game waits for the sign-in; with no services at all there is none to wait for.
        if (Client is not null) World.Clock.TimeScale = 0f;
        else timeForced = true;
        StartCoroutine(SignIn());
    }

    protected override void Update()
    {
        timer -= 1f;
        // Once only: a controller that stays must not undo every later pause.
        if (timer <= 0f && !timeForced)
        {
            timeForced = true;
            World.Clock.TimeScale = 1f;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SaveData()
    {
        if (!isCloudDataLoading || Client is not { IsSignedIn: true }) LocalCloudCopy.Save(Settings);
        else StartCoroutine(Open(saving: true));
    }

    public void LoadData()
    {
        if (Client is not { IsSignedIn: true }) LocalCloudCopy.Load(Settings, World.Log);
        else StartCoroutine(Open(saving: false));
    }

    private IEnumerator<object?> SignIn()
    {
        var client = Client;
        if (client is null)
        {
            World.Log.Info("Log-in non avvenuto");
            yield break;
        }
        var signing = client.SignIn();
        yield return new WaitForTask(signing);
        bool ok = signing.IsCompletedSuccessfully && signing.Result;
        LoadData();
        if (!ok)
        {
            World.Log.Info("Log-in non avvenuto");
            yield break;
        }
        World.Clock.TimeScale = 1f;
        World.Log.Info("Log-in avvenuto con successo");
        (World.Services.Get<IGameServices>() as OnlineGameServices)?.RefreshAchievements();
    }

    private IEnumerator<object?> Open(bool saving)
    {
        isSaving = saving;
        Running++;
        try
        {
            var opening = Client!.OpenSavedGame(SAVE_NAME);
            yield return new WaitForTask(opening);
            var snapshot = opening.IsCompletedSuccessfully ? opening.Result : null;
            if (snapshot is null)
            {
                if (saving) LocalCloudCopy.Save(Settings);
                else LocalCloudCopy.Load(Settings, World.Log);
                yield break;
            }
            if (!saving)
            {
                Merge(snapshot.Data, Settings?.GetString(SAVE_NAME) ?? "");
                yield break;
            }
            var text = CloudText(CloudVariables.charactersUnlocked);
            LocalCloudCopy.Save(Settings);
            var writing = Client.CommitSavedGame(SAVE_NAME, snapshot.Version, text);
            yield return new WaitForTask(writing);
            if (!writing.IsCompletedSuccessfully || writing.Result.Outcome != CommitOutcome.Conflict) yield break;

            // Another device of this player wrote since the open: the services' two versions.
            var stored = writing.Result.Stored!;
            bool current = ChooseCurrent(stored.Data, text);
            LastConflictChoseCurrent = current;
            var resolved = stored;
            if (!current)
            {
                var resolving = Client.CommitSavedGame(SAVE_NAME, stored.Version, text);
                yield return new WaitForTask(resolving);
                if (!resolving.IsCompletedSuccessfully || resolving.Result.Outcome != CommitOutcome.Written) yield break;
                resolved = resolving.Result.Stored!;
            }
            // Whichever won, no device loses a hero: what either version held is written once more when the winner lacks it.
            var winner = LocalCloudCopy.Parse(resolved.Data) ?? new int[CloudVariables.Slots];
            var both = Max(LocalCloudCopy.Parse(stored.Data) ?? winner, CloudVariables.charactersUnlocked);
            CloudVariables.charactersUnlocked = both;
            LocalCloudCopy.Save(Settings);
            if (!both.AsSpan().SequenceEqual(winner))
            {
                var healing = Client.CommitSavedGame(SAVE_NAME, resolved.Version, CloudText(both));
                yield return new WaitForTask(healing);
            }
        }
        finally
        {
            Running--;
        }
    }

    /// <summary>Merges the cloud text with the local copy's text into <see cref="CloudVariables.charactersUnlocked"/>.</summary>
    public void Merge(string cloudText, string localText)
    {
        var settings = Settings;
        var cloud = Parse(cloudText, "cloud");
        if (cloud is null)
        {
            LocalCloudCopy.Load(settings, World.Log);
            isCloudDataLoading = true;
            return;
        }
        var local = Parse(localText, "local");
        if (local is null)
        {
            CloudVariables.charactersUnlocked = cloud;
            Store(settings, cloudText);
            isCloudDataLoading = true;
            return;
        }
        if (settings?.GetInt(IsFirstTimeKey, 1) == 1)
        {
            settings.SetInt(IsFirstTimeKey, 0);
            settings.Save();
            for (int i = 0; i < cloud.Length; i++)
            {
                if (local[i] < cloud[i])
                {
                    Store(settings, cloudText);
                    break;
                }
            }
            CloudVariables.charactersUnlocked = cloud;
            isCloudDataLoading = true;
            return;
        }
        // A flag only this device has: the two devices' flags together go to the cloud at once, so a hero
        // unlocked on the other device is not erased by this one.
        var both = Max(cloud, local);
        CloudVariables.charactersUnlocked = both;
        isCloudDataLoading = true;
        if (!both.AsSpan().SequenceEqual(cloud)) SaveData();
    }

    /// <summary>
    /// The conflict rule: true for the current version, false for the unmerged one. A version without data
    /// loses; otherwise the first differing entry decides for the larger; identical versions keep the current.
    /// </summary>
    public static bool ChooseCurrent(string? currentText, string? unmergedText)
    {
        if (string.IsNullOrEmpty(currentText)) return false;
        if (string.IsNullOrEmpty(unmergedText)) return true;
        var a = LocalCloudCopy.Parse(currentText);
        var b = LocalCloudCopy.Parse(unmergedText);
        if (a is null) return b is null;
        if (b is null) return true;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return a[i] > b[i];
        return true;
    }

    public static string CloudText(IReadOnlyList<int> flags) => JsonUtil.CollectionsToJsonString(flags, LocalCloudCopy.Key);

    private int[]? Parse(string text, string what)
    {
        if (text.Length == 0) return null;
        var flags = LocalCloudCopy.Parse(text);
        if (flags is null) World.Log.Error($"The {what} copy of the unlock flags is not a list of flags; it counts as empty.");
        return flags;
    }

    private static void Store(SettingsStore? settings, string text)
    {
        if (settings is null) return;
        settings.SetString(SAVE_NAME, text);
        settings.Save();
    }

    private static int[] Max(int[] a, int[] b)
    {
        var m = new int[CloudVariables.Slots];
        for (int i = 0; i < m.Length; i++) m[i] = Math.Max(i < a.Length ? a[i] : 0, i < b.Length ? b[i] : 0);
        return m;
    }
}
