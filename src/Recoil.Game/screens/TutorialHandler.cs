using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Persistence;

namespace Recoil.Game.Screens;

/// <summary>
/// The first start's question: play the tutorial (0) or skip it (1). The answer is remembered in
/// "/misc.pew", and later starts go straight on to <see cref="mainTitleRoom"/>.
/// </summary>
public sealed class TutorialHandler : Behaviour
{
    public const string ScreenTag = "Tutorial";

    public int currentSelection;
    public GameObject?[] characters = [];
    public TextLabel?[] enabledText = [];
    public string tutorialRoom = "";
    public string mainTitleRoom = "";

    private bool chosen;

    protected override void Awake()
    {
        GameObject.Tag = ScreenTag;
        var misc = SaveSecondList.LoadData();
        if (misc is null)
        {
            SaveSecondList.SaveData(new bool[DataSystem.HeroSlots], false);
            return;
        }
        if (misc.playedTutorial)
        {
            chosen = true;
            World.LoadScene(mainTitleRoom);
        }
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.D)) AddRemoveInt(1);
        if (input.GetKeyDown(Key.A)) AddRemoveInt(-1);
        if (input.GetKeyDown(Key.Space)) SelectMe();
        for (int i = 0; i < enabledText.Length; i++)
            if (enabledText[i] is { } t) t.Enabled = i == currentSelection;
    }

    public void AddRemoveInt(int i)
    {
        int n = Math.Max(2, characters.Length);
        currentSelection = ((currentSelection + i) % n + n) % n;
    }

    public void SelectMe()
    {
        // One answer per visit: a key and a button in the same frame must not load twice.
        if (chosen) return;
        chosen = true;
        var misc = SaveSecondList.LoadData();
        SaveSecondList.SaveData(misc?.pgUnlocked ?? new bool[DataSystem.HeroSlots], true);
        World.LoadScene(currentSelection == 0 ? tutorialRoom : mainTitleRoom);
    }
}
