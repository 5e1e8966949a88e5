/*
 * Holds decoded audio whose constructor rejects unsupported channel counts and sample rates, so
 * later arithmetic can divide by either.
 */
namespace Recoil.Engine.Audio;

/// <summary>A sound in memory: 16-bit PCM samples, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (sampleRate is < 8000 or > 48000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates run from 8 to 48 kHz.");
        Name = name;
        // The array is kept, not copied, so edits the caller makes afterwards change the clip too.
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>
    /// A frame is one sample per channel. Integer division drops an incomplete last frame, so 5
    /// stereo samples count as 2 frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The samples as little-endian bytes, as sound APIs take them.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++)
        {
            // The casts keep only the low eight bits, so 0x1234 is written as 0x34, then 0x12.
            bytes[i * 2] = (byte)Samples[i];
            bytes[i * 2 + 1] = (byte)(Samples[i] >> 8);
        }
        return bytes;
    }

    public override string ToString() => Name;
}
