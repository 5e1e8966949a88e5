using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.IO;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;

namespace Recoil.Game.Screens;

/// <summary>
/// The hero-selection strip (tag "CS"). Its first frame merges the unlock flags of "/data.boom" and
/// "/misc.pew" with the cloud copy and writes the union back everywhere; then A and D move the
/// highlight, Space starts the run with an unlocked hero, Escape goes back to the main screen.
/// </summary>
public sealed class CharacterSelectionHandler : Behaviour
{
    public const string ScreenTag = "CS";

    /// <summary>Heroes 0–3 keep their flag in "/data.boom", the others in "/misc.pew".</summary>
    public const int FirstOfSecondList = 4;

    public int currentSelection;
    public int lastSelection;
    public int currentLanguage;
    public GameObject?[] characters = [];
    public float smoothSpeed = 0.2f;
    public TextLabel? description, personalityName;
    public string roomToGo = "";
    public SpriteRenderer? fallingHero;
    public AudioClip? switchAudio;
    public Template?[] createOnRealtime = [];
    public GameObject?[] destroyOnRealtime = [];

    /// <summary>Where Escape leads (empty: nowhere).</summary>
    public string backRoom = "";

    private CharacterSelector?[] selectors = [];
    private bool[] firstList = new bool[DataSystem.HeroSlots];
    private bool[] secondList = new bool[DataSystem.HeroSlots];

    public static readonly IReadOnlyDictionary<string, string> UnlockHints = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [CharacterNames.HardSkin] = "Clear 1-2.",
        [CharacterNames.Wrath] = "Clear 2-2.",
        [CharacterNames.Energized] = "Clear 3-2.",
        [CharacterNames.Undead] = "Clear 4-2.",
        [CharacterNames.Veteran] = "Clear 4-?",
        [CharacterNames.Bullseye] = "Reach ???",
        [CharacterNames.Cursed] = "???",
        [CharacterNames.Omega] = "???",
    };

    protected override void Awake() => GameObject.Tag = ScreenTag;

    protected override void Start()
    {
        selectors = new CharacterSelector?[characters.Length];
        for (int i = 0; i < characters.Length; i++) selectors[i] = characters[i]?.GetComponent<CharacterSelector>();
        MergeUnlocks();
        RefreshLocks();
    }

    /// <summary>The union of the two files and the cloud copy, written back to all three.</summary>
    private void MergeUnlocks()
    {
        var data = SaveDataHandler.LoadData();
        if (data is null)
        {
            data = new DataSystem();
            data.pgUnlocked[0] = true;
            SaveDataHandler.SaveData(data.pgUnlocked);
        }
        var misc = SaveSecondList.LoadData();
        if (misc is null)
        {
            misc = new DataSystemSecondList { playedTutorial = true };
            misc.pgUnlocked[0] = true;
            SaveSecondList.SaveData(misc.pgUnlocked, true);
        }
        firstList = UnlockFlags.Fit(data.pgUnlocked);
        secondList = UnlockFlags.Fit(misc.pgUnlocked);

        // Until the services answer, the cloud copy is the one kept in the stored settings; the cloud's own
        // arrives later through the controller and shows on the strip when it does.
        var settings = World.Services.Get<SettingsStore>();
        if (PlayGamesController.Live is { } games) games.LoadData();
        else LocalCloudCopy.Load(settings, World.Log);
        var cloud = CloudVariables.charactersUnlocked;
        // A cloud text of another length must not index past either list.
        int n = Math.Min(cloud.Length, firstList.Length);
        for (int i = 0; i < n; i++)
            if (LocalFlag(i)) cloud[i] = 1;
        for (int i = 0; i < n; i++)
            if (cloud[i] == 1) SetLocalFlag(i);
        if (PlayGamesController.Live is { } saver) saver.SaveData();
        else LocalCloudCopy.Save(settings);
        SaveDataHandler.SaveData(firstList);
        SaveSecondList.SaveData(secondList, true);
    }

    private bool LocalFlag(int i) => i < FirstOfSecondList ? firstList[i] : secondList[i];

    private void SetLocalFlag(int i)
    {
        if (i < FirstOfSecondList) firstList[i] = true;
        else secondList[i] = true;
    }

    protected override void Update()
    {
        if (Language.Instance is { IsDestroyed: false } lang) currentLanguage = lang.currentLanguage;
        if (currentSelection != lastSelection)
        {
            if (switchAudio is not null && Camera.MainOf(World) is { } cam) AudioSource.PlayClipAtPoint(switchAudio, cam.Transform.Position);
            lastSelection = currentSelection;
        }
        if (characters.Length == 0) return;
        if (currentSelection >= characters.Length) currentSelection = 0;
        if (currentSelection < 0) currentSelection = characters.Length - 1;

        var highlighted = characters[currentSelection];
        if (highlighted is not null)
        {
            var lp = highlighted.Transform.LocalPosition;
            var target = new Vector2(-lp.X, lp.Y);
            var current = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            var next = Vector2.Lerp(target, current, Math.Clamp(smoothSpeed, 0f, 1f));
            Transform.LocalPosition = new Vector3(next, 0f);
        }

        var sel = selectors[currentSelection];
        if (sel is not null)
        {
            sel.id = currentSelection;
            if (sel.unlocked)
            {
                if (description is not null) description.Text = sel.Description(currentLanguage);
                if (personalityName is not null) personalityName.Text = sel.charName;
            }
            else
            {
                if (personalityName is not null) personalityName.Text = "LOCKED";
                if (description is not null && UnlockHints.TryGetValue(sel.charName, out var hint)) description.Text = hint;
            }
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.D)) AddRemoveInt(1);
        if (input.GetKeyDown(Key.A)) AddRemoveInt(-1);
        if (input.GetKeyDown(Key.Space)) SelectMe();
        if (input.GetKeyDown(Key.Escape) && backRoom.Length != 0) World.LoadScene(backRoom);

        sel = selectors[currentSelection];
        if (sel is not null && fallingHero is not null)
        {
            // A locked hero shows as its silhouette, so the big figure never names the wrong hero.
            fallingHero.Sprite = sel.Sprite?.Sprite;
            fallingHero.Color = sel.unlocked ? Color.White : sel.unlockedColor;
        }

        RefreshLocks();
    }

    /// <summary>The files are read anew every frame; a file that cannot be read leaves the last flags.</summary>
    private void RefreshLocks()
    {
        if (SaveDataHandler.LoadData() is { } data) firstList = UnlockFlags.Fit(data.pgUnlocked);
        if (SaveSecondList.LoadData() is { } misc) secondList = UnlockFlags.Fit(misc.pgUnlocked);
        var cloud = CloudVariables.charactersUnlocked;
        for (int i = 0; i < selectors.Length; i++)
        {
            if (selectors[i] is not { } s) continue;
            s.unlocked = (s.SECOND_LIST_LOADER ? secondList : firstList)[Math.Min(i, DataSystem.HeroSlots - 1)];
            if (i < cloud.Length && cloud[i] == 1) s.unlocked = true;
        }
    }

    public void AddRemoveInt(int i)
    {
        if (characters.Length == 0) return;
        currentSelection += i;
        if (currentSelection >= characters.Length) currentSelection = 0;
        if (currentSelection < 0) currentSelection = characters.Length - 1;
    }

    public void SelectMe()
    {
        if (currentSelection < 0 || currentSelection >= selectors.Length || selectors[currentSelection] is not { } sel) return;
        sel.id = currentSelection;
        if (!sel.unlocked) return;
        foreach (var t in createOnRealtime)
        {
            if (t is null) break;
            World.Spawn(t);
        }
        foreach (var o in destroyOnRealtime)
        {
            if (o is null) break;
            World.Destroy(o);
        }
        sel.roomToGo = roomToGo;
        sel.SelectMe();
    }
}
