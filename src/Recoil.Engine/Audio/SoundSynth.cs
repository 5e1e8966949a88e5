/*
 * Computes short sound effects from a handful of numbers. A parameter record describes the wave,
 * its pitch slide and its envelope; Render walks it sample by sample and returns a mono clip; the
 * presets supply one record per game sound. All lists the presets with their names but renders
 * nothing itself, so the caller passes each pair on to Render. Rendering keeps its state in
 * locals, including the noise generator, which is why the result depends on the parameters alone.
 */
namespace Recoil.Engine.Audio;

/// <summary>
/// Render handles Noise in its fallback arm, so a new member without an arm of its own would come
/// out silent: the random level is only drawn for Noise.
/// </summary>
public enum Waveform
{
    Square,
    Saw,
    Noise,
    Sine,
}

/// <summary>The knobs of one synthesised effect: a wave whose pitch slides from start to end under an attack/sustain/decay envelope.</summary>
public sealed record SynthParams
{
    public Waveform Wave { get; init; } = Waveform.Square;
    public float StartFrequency { get; init; } = 440f;
    public float EndFrequency { get; init; } = 440f;
    public float Attack { get; init; } = 0.005f;
    public float Sustain { get; init; } = 0.05f;
    public float Decay { get; init; } = 0.1f;

    /// <summary>Square waves only: the part of a period spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Peak loudness, 0 to 1. Effects stay quiet so a stream of shots is pleasant.</summary>
    public float Volume { get; init; } = 0.3f;

    /// <summary>
    /// Sets both the clip's length and the time the pitch slide takes, so a longer decay also slows
    /// the slide.
    /// </summary>
    public float Duration => Attack + Sustain + Decay;
}

/// <summary>Renders <see cref="SynthParams"/> into clips; the same parameters always give the same samples.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static AudioClip Render(string name, SynthParams p)
    {
        // The fraction is cut off: the default 0.155 s gives 3417 frames. At least one frame is
        // made, so the clip is not empty.
        int frames = Math.Max(1, (int)(p.Duration * SampleRate));
        var samples = new short[frames];
        double phase = 0;
        // The fixed start makes the noise repeatable. It must not be zero, because shifting and
        // xoring zero yields zero for ever.
        uint noise = 0x9E3779B9u;
        float noiseValue = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)SampleRate;
            float progress = t / p.Duration;
            // Exponential slide: an octave takes as long at any pitch.
            float freq = p.StartFrequency * MathF.Pow(p.EndFrequency / p.StartFrequency, progress);
            double before = phase;
            // Phase is the position within the current period, 0 up to 1. Adding a step per sample
            // keeps the wave continuous while the pitch moves; at 440 Hz a step is about 0.02, or
            // some 50 samples a period.
            phase += freq / SampleRate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            float v = p.Wave switch
            {
                Waveform.Square => phase < p.Duty ? 1f : -1f,
                Waveform.Saw => (float)(phase * 2.0 - 1.0),
                Waveform.Sine => MathF.Sin((float)(phase * 2.0 * Math.PI)),
                _ => noiseValue,
            };
            // Phase only falls when it has wrapped into a new period. The sample value was already
            // picked above, so the new level is heard from the next sample on, and noise is silent
            // until the first wrap.
            if (p.Wave == Waveform.Noise && phase < before)
            {
                // A new random level every period: the pitch of the noise follows the slide.
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                // The low 16 bits, 0 to 65535, are scaled to 0 to 2 and shifted to -1 to 1.
                noiseValue = (noise & 0xffff) / 32767.5f - 1f;
            }
            // Rises from 0 to 1, holds, then falls back to 0. With the default times, t = 0.105 is
            // halfway through the decay and gives 0.5. An attack of zero fails the first test, so
            // it is not divided by.
            float env = t < p.Attack ? t / p.Attack
                : t < p.Attack + p.Sustain ? 1f
                : Math.Max(0f, 1f - (t - p.Attack - p.Sustain) / p.Decay);
            // At the default volume of 0.3 the peak is 9830. The clamp must come before the cast,
            // because a volume above 1 could give a value that does not fit a short.
            samples[i] = (short)Math.Clamp(v * env * p.Volume * 32767f, -32767f, 32767f);
        }
        return new AudioClip(name, samples, SampleRate, 1);
    }
}

/// <summary>The game's effect sounds, one per event kind.</summary>
public static class SoundPresets
{
    /// <summary>Shot sounds by ammunition number: 0 bullet, 1 shell, 2 bolt, 3 rocket, 4 energy, 5 melee swing.</summary>
    public static readonly string[] ShotNames = ["shot_bullet", "shot_shell", "shot_bolt", "shot_rocket", "shot_energy", "shot_melee"];

    /// <summary>
    /// Knobs left out keep the record's defaults, here an attack of 0.005, so this lasts 0.125 s.
    /// Each preset is built once and shared by its readers.
    /// </summary>
    public static SynthParams Jump { get; } = new() { Wave = Waveform.Square, StartFrequency = 220f, EndFrequency = 520f, Sustain = 0.04f, Decay = 0.08f, Duty = 0.25f, Volume = 0.18f };
    public static SynthParams Hurt { get; } = new() { Wave = Waveform.Saw, StartFrequency = 300f, EndFrequency = 90f, Sustain = 0.05f, Decay = 0.15f, Volume = 0.25f };
    public static SynthParams Heal { get; } = new() { Wave = Waveform.Sine, StartFrequency = 440f, EndFrequency = 880f, Sustain = 0.1f, Decay = 0.2f, Volume = 0.25f };
    public static SynthParams Pickup { get; } = new() { Wave = Waveform.Square, StartFrequency = 880f, EndFrequency = 1320f, Sustain = 0.03f, Decay = 0.06f, Duty = 0.5f, Volume = 0.15f };
    /// <summary>
    /// The slide covers two octaves, so it passes 660 Hz halfway through its 0.505 s.
    /// </summary>
    public static SynthParams LevelUp { get; } = new() { Wave = Waveform.Square, StartFrequency = 330f, EndFrequency = 1320f, Sustain = 0.25f, Decay = 0.25f, Duty = 0.5f, Volume = 0.2f };
    /// <summary>
    /// For noise, the frequency is how often the random level changes: it starts as a hiss and
    /// slows to a rumble over 0.485 s.
    /// </summary>
    public static SynthParams Explosion { get; } = new() { Wave = Waveform.Noise, StartFrequency = 2000f, EndFrequency = 120f, Sustain = 0.08f, Decay = 0.4f, Volume = 0.35f };
    public static SynthParams Click { get; } = new() { Wave = Waveform.Square, StartFrequency = 1200f, EndFrequency = 1000f, Attack = 0.001f, Sustain = 0.01f, Decay = 0.02f, Volume = 0.15f };
    public static SynthParams Empty { get; } = new() { Wave = Waveform.Square, StartFrequency = 160f, EndFrequency = 150f, Attack = 0.001f, Sustain = 0.02f, Decay = 0.03f, Duty = 0.1f, Volume = 0.2f };
    public static SynthParams Reload { get; } = new() { Wave = Waveform.Noise, StartFrequency = 5000f, EndFrequency = 3000f, Attack = 0.001f, Sustain = 0.03f, Decay = 0.08f, Volume = 0.2f };

    public static SynthParams Laser { get; } = new() { Wave = Waveform.Saw, StartFrequency = 1800f, EndFrequency = 600f, Attack = 0.002f, Sustain = 0.12f, Decay = 0.15f, Volume = 0.1f };
    public static SynthParams Dash { get; } = new() { Wave = Waveform.Noise, StartFrequency = 600f, EndFrequency = 1800f, Sustain = 0.08f, Decay = 0.12f, Volume = 0.15f };
    public static SynthParams Swing { get; } = new() { Wave = Waveform.Noise, StartFrequency = 2500f, EndFrequency = 700f, Attack = 0.001f, Sustain = 0.03f, Decay = 0.07f, Volume = 0.12f };
    public static SynthParams Blink { get; } = new() { Wave = Waveform.Sine, StartFrequency = 1200f, EndFrequency = 300f, Sustain = 0.05f, Decay = 0.1f, Volume = 0.15f };
    public static SynthParams Cursed { get; } = new() { Wave = Waveform.Saw, StartFrequency = 180f, EndFrequency = 70f, Sustain = 0.15f, Decay = 0.3f, Volume = 0.2f };

    /// <summary>
    /// Builds a new record on each call. Number 0 has no arm of its own: it takes the fallback, as
    /// does a number outside 1 to 5.
    /// </summary>
    public static SynthParams Shot(int ammo) => ammo switch
    {
        1 => new() { Wave = Waveform.Noise, StartFrequency = 3000f, EndFrequency = 300f, Attack = 0.001f, Sustain = 0.03f, Decay = 0.12f, Volume = 0.12f },
        2 => new() { Wave = Waveform.Saw, StartFrequency = 900f, EndFrequency = 400f, Attack = 0.001f, Sustain = 0.02f, Decay = 0.05f, Volume = 0.1f },
        3 => new() { Wave = Waveform.Noise, StartFrequency = 400f, EndFrequency = 1200f, Sustain = 0.1f, Decay = 0.15f, Volume = 0.12f },
        4 => new() { Wave = Waveform.Square, StartFrequency = 1400f, EndFrequency = 500f, Attack = 0.001f, Sustain = 0.02f, Decay = 0.06f, Duty = 0.125f, Volume = 0.08f },
        5 => new() { Wave = Waveform.Noise, StartFrequency = 800f, EndFrequency = 2500f, Sustain = 0.04f, Decay = 0.08f, Volume = 0.1f },
        _ => new() { Wave = Waveform.Square, StartFrequency = 700f, EndFrequency = 200f, Attack = 0.001f, Sustain = 0.015f, Decay = 0.04f, Duty = 0.25f, Volume = 0.08f },
    };

    /// <summary>Every preset, by the clip name it is registered under ("Sounds/jump").</summary>
    public static IEnumerable<(string Name, SynthParams Params)> All()
    {
        yield return ("jump", Jump);
        yield return ("hurt", Hurt);
        yield return ("heal", Heal);
        yield return ("pickup", Pickup);
        yield return ("levelup", LevelUp);
        yield return ("explosion", Explosion);
        yield return ("click", Click);
        yield return ("empty", Empty);
        yield return ("reload", Reload);
        yield return ("laser", Laser);
        yield return ("dash", Dash);
        yield return ("swing", Swing);
        yield return ("blink", Blink);
        yield return ("cursed", Cursed);
        // The array index doubles as the ammunition number, so the order of ShotNames must match
        // the arms of Shot.
        for (int i = 0; i < ShotNames.Length; i++) yield return (ShotNames[i], Shot(i));
    }
}
