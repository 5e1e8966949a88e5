using System.Globalization;
using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Persistence;

namespace Recoil.Game.Screens;

/// <summary>
/// One entry of the options screen: the master volume, the music volume or vibration (stored in the
/// options file), or one of the assists (screen shake, flash, game speed; kept in the settings).
/// Confirming it steps its value round; the change is saved and applied at once.
/// </summary>
public sealed class OptionsHandler : Behaviour
{
    public bool isVolume;
    public bool isMus;
    public bool isVibr;

    // Our own kinds: the accessibility assists.
    public bool isShake;
    public bool isFlash;
    public bool isSpeed;

    public float currentVolume = 0.5f;
    public float curMus = 1f;
    public bool currentVibr = true;
    public TextLabel? displayText;
    public SelectableScreenHandler? options;
    public OptionsHandler? otherVolumeType;

    private int shown = int.MinValue;

    protected override void Start()
    {
        // Nothing stored (or not readable): show the defaults and write nothing until the player changes one.
        if (Stored() is not { } o) return;
        currentVolume = o.volume;
        currentVibr = o.toggleVibration;
        curMus = o.musicVolume;
    }

    protected override void Update()
    {
        if (displayText is null) return;
        int value = isVolume ? (int)(currentVolume * 10f)
            : isMus ? (int)(curMus * 10f)
            : isVibr ? (currentVibr ? 1 : 0)
            : isShake ? AssistOptions.ShakePercent(World)
            : isFlash ? AssistOptions.FlashPercent(World)
            : isSpeed ? AssistOptions.SpeedPercent(World)
            : 0;
        if (value == shown) return;
        shown = value;
        displayText.Text = isVibr ? (currentVibr ? "ON" : "OFF")
            : isShake || isFlash || isSpeed ? value.ToString(CultureInfo.InvariantCulture) + "%"
            : value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What confirming this entry does.</summary>
    public void Confirm()
    {
        if (isVolume || isMus) AddOrReduce(1f);
        else if (isVibr) SetTrueOrFalse();
        else if (isShake) AssistOptions.SetShake(World, AssistOptions.Next(AssistOptions.ShakePercent(World), 0, AssistOptions.IntensityStep));
        else if (isFlash) AssistOptions.SetFlash(World, AssistOptions.Next(AssistOptions.FlashPercent(World), 0, AssistOptions.IntensityStep));
        else if (isSpeed) AssistOptions.SetSpeed(World, AssistOptions.Next(AssistOptions.SpeedPercent(World), AssistOptions.MinSpeed, AssistOptions.SpeedStep));
    }

    /// <summary>Steps a volume by <paramref name="num"/> / 10: past 1.1 it wraps to 0, below 0 to 1.</summary>
    public void AddOrReduce(float num)
    {
        float step = num / 10f;
        if (isVolume)
        {
            currentVolume = StepVolume(currentVolume, step);
            if (otherVolumeType is not null) curMus = otherVolumeType.curMus;
        }
        else if (isMus)
        {
            curMus = StepVolume(curMus, step);
            if (otherVolumeType is not null) currentVolume = otherVolumeType.currentVolume;
        }
        // Only this entry's value changes: the others come from the file as it stands now.
        var stored = Stored();
        float vol = isVolume ? currentVolume : stored?.volume ?? currentVolume;
        float mus = isMus ? curMus : stored?.musicVolume ?? curMus;
        bool vib = stored?.toggleVibration ?? currentVibr;
        if (SaveFiles.IsConfigured) OptionsSystem.SaveOptions(vol, vib, mus);
        if (AudioSettings.OnMainCamera(World) is { } audio)
        {
            audio.volume = vol;
            audio.musicVolume = mus;
        }
    }

    /// <summary>The sum is taken in single precision and compared in double, so 1.0 + 0.1 wraps to 0.</summary>
    public static float StepVolume(float value, float step)
    {
        // Tenths added in single precision drift (0.5 + five steps is 1.0000001), and a volume above 1 is
        // not saved: the loudest setting would be lost. The wrap still comes one step past 1.
        float sum = MathF.Round(value + step, 4);
        if ((double)sum > 1.1) sum = 0f;
        if (sum < 0f) sum = 1f;
        return sum;
    }

    public void SetTrueOrFalse()
    {
        currentVibr = !currentVibr;
        var stored = Stored();
        if (SaveFiles.IsConfigured) OptionsSystem.SaveOptions(stored?.volume ?? currentVolume, currentVibr, stored?.musicVolume ?? curMus);
    }

    private static Option? Stored() => SaveFiles.IsConfigured ? OptionsSystem.LoadOptions() : null;
}
