namespace Recoil.Game.Persistence;

/// <summary>
/// Saves and loads "/options.bang". A missing file gives nothing (the callers' defaults) and one log
/// line until a load reads a file again, not one per load: the options are read ten times a second.
/// </summary>
public static class OptionsSystem
{
    private static readonly SaveSlot<Option> Slot = new("/options.bang", nameof(Option), logMissing: false,
        SaveFormat.Write, SaveFormat.ReadOption, SaveFormat.Problem, SaveFormat.Copy,
        missingOnce: "options.bang is missing; the default options are used.");

    /// <summary>Note the order: volume, vibration, music (the record keeps volume, music, vibration).</summary>
    public static void SaveOptions(float newVol, bool toggleVibration, float musVol)
        => Slot.Save(new Option { volume = newVol, musicVolume = musVol, toggleVibration = toggleVibration });

    public static Option? LoadOptions() => Slot.Load();

    /// <summary>The same load, telling a missing file from one that is there but could not be opened.</summary>
    public static Option? LoadOptions(out SaveLoad state) => Slot.Load(out state);
}
