/*
 * Converts between WAV bytes and clips. Load reads the file and hands its bytes to Read, which
 * walks the chunks, remembers the format and where the data lies, and only then checks them and
 * converts the samples to 16 bits. Write goes the other way with a fixed 44-byte header, and Read
 * accepts what it produces.
 */
using System.Buffers.Binary;
using Recoil.Engine.Assets;

namespace Recoil.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM, 8 or 16 bits, mono or stereo. Anything else is an error naming the file.</summary>
public static class WavReader
{
    public static AudioClip Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // File errors become the same exception type as format errors, so a caller can report
            // both alike.
            throw new AssetFormatException(path, 0, $"cannot be read: {ex.Message}");
        }
        return Read(Path.GetFileNameWithoutExtension(path), path, bytes);
    }

    public static AudioClip Read(string name, string file, ReadOnlySpan<byte> b)
    {
        // The length test must come first: it keeps the slices after it within the bytes. The size
        // stored at offset 4 is not looked at.
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AssetFormatException(file, 0, "not a WAV file (no RIFF/WAVE header)");
        int pos = 12;
        int format = -1, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // A chunk may claim more than the file holds; only the bytes present are used, so a
            // cut-off recording still loads as far as it goes.
            long available = Math.Min(size, (long)b.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new AssetFormatException(file, 0, "the fmt chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                // A rate too large for an int turns negative here and is refused by the range
                // check below.
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = b.Slice(body, (int)available);
                haveData = true;
            }
            // A chunk of odd size is followed by a pad byte: 5 bytes starting at 20 put the next
            // header at 26.
            pos = body + (int)Math.Min(size, int.MaxValue - body - 1) + (int)(size & 1);
            if (pos < 0) break;
        }
        // Checked after the walk, so the fmt and data chunks may come in either order; if one
        // repeats, the last counts.
        if (format < 0) throw new AssetFormatException(file, 0, "no fmt chunk");
        if (format != 1) throw new AssetFormatException(file, 0, $"format {format} is not PCM");
        if (channels is not (1 or 2)) throw new AssetFormatException(file, 0, $"{channels} channels (only mono and stereo)");
        if (bits is not (8 or 16)) throw new AssetFormatException(file, 0, $"{bits}-bit samples (only 8 and 16)");
        if (rate is < 8000 or > 48000) throw new AssetFormatException(file, 0, $"sample rate {rate} Hz (8 to 48 kHz)");
        if (!haveData) throw new AssetFormatException(file, 0, "no data chunk");

        int bytesPerSample = bits / 8;
        // Rounds down to whole frames: 7 bytes of 16-bit stereo hold 3 samples, of which 2 are
        // kept. The checks above rule out dividing by zero channels.
        int count = data.Length / bytesPerSample / channels * channels;
        var samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            // 8-bit samples are unsigned around 128, so 0 becomes -32768, 128 becomes 0 and 255
            // becomes 32512.
            samples[i] = bits == 16
                ? BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2))
                : (short)((data[i] - 128) << 8);
        }
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV file's bytes.</summary>
    public static byte[] Write(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)clip.SampleRate);
        // Bytes per second, then bytes per frame: 22050 Hz mono gives 44100 and 2.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataBytes);
        clip.ToBytes().CopyTo(b.AsSpan(44));
        return b;
    }
}
