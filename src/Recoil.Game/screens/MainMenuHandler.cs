using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Game.Screens;

/// <summary>
/// The main screen's column of entries: A and D move the highlight, Space presses the highlighted
/// entry exactly as a tap on it would (each entry's own tap behaviour does the work).
/// </summary>
public sealed class MainMenuHandler : Behaviour
{
    public const string ScreenTag = "MS";

    public GameObject?[] entries = [];
    public int currentSelection;
    public Color plateColor = Palette.Get('2'), plateLitColor = Palette.Get('h');
    public Color textColor = Palette.Get('5'), textLitColor = Palette.Get('6');

    /// <summary>A message shown by an entry; any move of the highlight hides it.</summary>
    public GameObject? popUp;

    public AudioClip? snd;

    private int lit = -1;
    private readonly List<TextLabel> captions = new();

    protected override void Awake() => GameObject.Tag = ScreenTag;

    protected override void Update()
    {
        // The options screen opened from here takes the keys while it is up.
        if (World.FindWithTag(Core.Tags.OS) is not null) return;
        // So does a house ad's panel, and the key that closes it presses nothing under it.
        if (Online.HousePanel.Blocks(World)) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.D)) AddRemoveInt(1);
        if (input.GetKeyDown(Key.A)) AddRemoveInt(-1);
        if (input.GetKeyDown(Key.Space)) PressKey();
        if (lit != currentSelection) Relight();
    }

    public void AddRemoveInt(int num)
    {
        if (entries.Length == 0) return;
        currentSelection += num;
        if (currentSelection >= entries.Length) currentSelection = 0;
        if (currentSelection < 0) currentSelection = entries.Length - 1;
        popUp?.SetActive(false);
        if (snd is not null) AudioSource.PlayClipAtPoint(snd, Transform.Position);
    }

    /// <summary>Presses the highlighted entry.</summary>
    public void PressKey()
    {
        if (currentSelection < 0 || currentSelection >= entries.Length) return;
        if (entries[currentSelection] is { IsDestroyed: false } entry) World.SendMessage(entry, "OnTap");
    }

    private void Relight()
    {
        lit = currentSelection;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] is not { IsDestroyed: false } e) continue;
            bool on = i == currentSelection;
            if (e.GetComponent<Image>() is { } plate) plate.Color = on ? plateLitColor : plateColor;
            e.GetComponentsInChildren(captions, includeInactive: true);
            foreach (var t in captions) t.Color = on ? textLitColor : textColor;
        }
    }
}
