namespace Recoil.Game.Persistence;

/// <summary>Saves and loads "/options.bang". A missing file is the usual first start: no log line.</summary>
public static class OptionsSystem
{
    private static readonly SaveSlot<Option> Slot = new("/options.bang", nameof(Option), logMissing: false,
        SaveFormat.Write, SaveFormat.ReadOption, SaveFormat.Problem, SaveFormat.Copy);

    /// <summary>Note the order: volume, vibration, music (the record keeps volume, music, vibration).</summary>
    public static void SaveOptions(float newVol, bool toggleVibration, float musVol)
        => Slot.Save(new Option { volume = newVol, musicVolume = musVol, toggleVibration = toggleVibration });

    public static Option? LoadOptions() => Slot.Load();

    /// <summary>The same load, telling a missing file from one that is there but could not be opened.</summary>
    public static Option? LoadOptions(out SaveLoad state) => Slot.Load(out state);
}
