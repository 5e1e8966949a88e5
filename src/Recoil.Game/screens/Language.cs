using Recoil.Engine.Core;
using Recoil.Engine.IO;

namespace Recoil.Game.Screens;

/// <summary>The language the menus speak (0 English, 1 Italian); the choice is kept in the stored settings.</summary>
public sealed class Language : Behaviour
{
    public const string SettingKey = "language";
    public const int English = 0;
    public const int Italian = 1;
    public const int Count = 2;

    /// <summary>The first language object still alive.</summary>
    public static Language? Instance;

    public int currentLanguage;

    /// <summary>The current language, English without a language object.</summary>
    public static int Current => Instance is { IsDestroyed: false } l ? l.currentLanguage : English;

    protected override void Awake()
    {
        // A dead first instance must not keep later ones from taking over.
        if (Instance is { IsDestroyed: false }) return;
        Instance = this;
        GameObject.SurvivesSceneLoad = true;
        int stored = World.Services.Get<SettingsStore>()?.GetInt(SettingKey, English) ?? English;
        currentLanguage = stored is >= 0 and < Count ? stored : English;
    }

    /// <summary>Moves to the next language and remembers it.</summary>
    public void Next()
    {
        currentLanguage = (currentLanguage + 1) % Count;
        if (World.Services.Get<SettingsStore>() is { } settings)
        {
            settings.SetInt(SettingKey, currentLanguage);
            settings.Save();
        }
    }
}
