using Recoil.Engine.Core;
using Recoil.Engine.UI;

namespace Recoil.Game.Screens;

/// <summary>One label per language; only the one of the current language is shown.</summary>
public sealed class TranslatorSettings : Behaviour
{
    public int currentLanguage;
    public TextLabel?[] toTranslateText = [];

    private int shown = -1;

    protected override void Start() => Apply();

    // The language can change while a screen is open (the main screen's language entry).
    protected override void Update() => Apply();

    private void Apply()
    {
        if (Language.Instance is { IsDestroyed: false } l) currentLanguage = l.currentLanguage;
        if (shown == currentLanguage) return;
        shown = currentLanguage;
        for (int i = 0; i < toTranslateText.Length; i++)
            toTranslateText[i]?.GameObject.SetActive(i == currentLanguage || (currentLanguage >= toTranslateText.Length && i == 0));
    }
}
