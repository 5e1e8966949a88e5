using System.Globalization;
using Recoil.Engine.IO;

namespace Recoil.Game.Online;

/// <summary>
/// The copy of the cloud text kept in the stored settings under "frwll", used while the player is
/// not signed in (and, until the services are connected, always). Outside text is never trusted:
/// anything but a list of whole numbers counts as empty, and the flags are padded or cut to 99.
/// </summary>
public static class LocalCloudCopy
{
    public const string SAVE_NAME = "frwll";
    public const string Key = "myKey";

    private static string? reported;

    /// <summary>Loads the stored text into <see cref="CloudVariables.charactersUnlocked"/>; an empty or bad text changes nothing.</summary>
    public static void Load(SettingsStore? settings, Log log)
    {
        if (settings is null) return;
        if (!settings.HasKey(SAVE_NAME)) settings.SetString(SAVE_NAME, "");
        var text = settings.GetString(SAVE_NAME);
        if (text.Length == 0) return;
        if (Parse(text) is { } flags) CloudVariables.charactersUnlocked = flags;
        else if (reported != text)
        {
            // The controller and the selection screen both load it on one frame: one line for one bad text.
            reported = text;
            log.Error($"The stored \"{SAVE_NAME}\" text is not a list of unlock flags; it is ignored.");
        }
    }

    public static void Save(SettingsStore? settings)
    {
        if (settings is null) return;
        settings.SetString(SAVE_NAME, JsonUtil.CollectionsToJsonString(CloudVariables.charactersUnlocked, Key));
        settings.Save();
    }

    /// <summary>99 flags from a cloud text, or null when it is not one.</summary>
    public static int[]? Parse(string text)
    {
        bool bad = false;
        var items = JsonUtil.JsonStringToArray(text, Key, s =>
        {
            if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
            bad = true;
            return 0;
        });
        if (items is null || bad) return null;
        var flags = new int[CloudVariables.Slots];
        Array.Copy(items, flags, Math.Min(items.Length, flags.Length));
        return flags;
    }
}
