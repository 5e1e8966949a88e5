using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Screens;

/// <summary>
/// The accessibility options beside the sound ones: screen shake and flash strength (0–100 %) and the
/// game-speed assist (50–100 %). Kept in the settings store as whole percents; a stored value out of
/// range is logged and brought back into it. A run played below full speed is marked and never posted.
/// </summary>
public static class AssistOptions
{
    public const string ShakeKey = "assist.shake", FlashKey = "assist.flash", SpeedKey = "assist.speed";
    public const int MinSpeed = 50;

    /// <summary>Shake and flash go in quarters, speed in tenths.</summary>
    public const int IntensityStep = 25, SpeedStep = 10;

    public static int ShakePercent(World world) => Read(world, ShakeKey, 0, 100);

    public static int FlashPercent(World world) => Read(world, FlashKey, 0, 100);

    public static int SpeedPercent(World world) => Read(world, SpeedKey, MinSpeed, 100);

    /// <summary>The game speed as a factor for the host's pacing: 0.5 to 1.</summary>
    public static float GameSpeed(World world) => SpeedPercent(world) / 100f;

    public static float Shake(World world) => ShakePercent(world) / 100f;

    public static void SetShake(World world, int percent) => Write(world, ShakeKey, percent, 0, 100);

    public static void SetFlash(World world, int percent)
    {
        Write(world, FlashKey, percent, 0, 100);
        Apply(world);
    }

    public static void SetSpeed(World world, int percent) => Write(world, SpeedKey, percent, MinSpeed, 100);

    /// <summary>One step up, wrapping from the top back to the bottom (the way the volumes cycle).</summary>
    public static int Next(int percent, int min, int step) => percent + step > 100 ? min : percent + step;

    /// <summary>Hands the flash strength to the world's renderer, when it has one.</summary>
    public static void Apply(World world)
    {
        if (world.Services.Get<RenderSystem>() is { } render) render.FlashStrength = FlashPercent(world) / 100f;
    }

    private static int Read(World world, string key, int min, int max)
    {
        var store = world.Services.Get<SettingsStore>();
        if (store is null || !store.HasKey(key)) return max;
        int v = store.GetInt(key, max);
        if (v >= min && v <= max) return v;
        int fixedValue = Math.Clamp(v, min, max);
        world.Log.Error($"Setting {key} = {v} is outside {min}–{max}; using {fixedValue}.");
        store.SetInt(key, fixedValue);
        store.Save();
        return fixedValue;
    }

    private static void Write(World world, string key, int percent, int min, int max)
    {
        var store = world.Services.Get<SettingsStore>();
        if (store is null) return;
        store.SetInt(key, Math.Clamp(percent, min, max));
        store.Save();
    }
}
