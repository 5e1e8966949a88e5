/*
 * Turns a recorded run into one checksummed byte array and back. Write lays down start, outcome
 * and input in a fixed order, and Parse must mirror it field by field, because nothing in the
 * bytes names a field. From disk the path is TryLoad, then Read, which checks the envelope, then
 * Parse, which rebuilds the records. Failures in the bytes travel up as ReplayFormatException, and
 * TryLoad turns them into null and a sentence. No call leaves state behind for the next.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Recoil.Engine.Input;

namespace Recoil.Game.Persistence;

/// <summary>How a recorded run began: enough to set a fresh world up exactly as it was.</summary>
public sealed record ReplayStart(
    string SimulationVersion,
    string Platform,
    string Hero,
    string StartingWeapon,
    int Seed,
    bool Daily,
    string DailyDate,
    string Scene,
    long ClockFrame,
    double ClockTime,
    double ClockRealTime);

/// <summary>How the run ended, as the run history shows it; a re-play must end the same. <see cref="RunTime"/> is the run clock's text as the death screen showed it ("" before the clock was kept).</summary>
public sealed record ReplayOutcome(
    int Frames,
    long Score,
    int Kills,
    string LevelReached,
    int HeroLevel,
    int Cards,
    string Cause,
    string FinalState,
    DateTime PlayedUtc,
    string RunTime = "");

/// <summary>
/// Outcome.Frames must equal the number of frames in Input, or Read rejects the written file.
/// </summary>
public sealed record Replay(ReplayStart Start, ReplayOutcome Outcome, InputRecording Input);

/// <summary>A replay file that cannot be read, with the reason in words.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: "RCRP", a format number, the run's start and outcome, the frames' actions
/// run-length coded (an action byte and a count), the pointer changes, and a SHA-256 of all that
/// at the end. Reading checks the size, the magic, the format and the checksum before it parses
/// anything, and every count against what is left, so a damaged file is one clear exception.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Write stamps this number on each file. A change to the field layout needs a new number and a
    /// branch in Parse, as RunTime has.
    /// </summary>
    public const ushort Format = 2;

    /// <summary>The format before the run clock was kept; still read.</summary>
    private const ushort FormatWithoutClock = 1;
    /// <summary>
    /// 4,194,304 bytes. TryLoad tests it before loading the file into memory, and Read tests it
    /// again for callers that bring their own bytes.
    /// </summary>
    public const int MaxBytes = 4 << 20;
    private static readonly byte[] Magic = "RCRP"u8.ToArray();
    private const int HashBytes = 32;
    /// <summary>
    /// 1,296,000 frames. Run coding lets a few bytes declare a huge count, so the file size alone
    /// would not bound the list Parse allocates.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 60 * 6;

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            var s = replay.Start;
            w.Write(s.SimulationVersion); w.Write(s.Platform); w.Write(s.Hero); w.Write(s.StartingWeapon);
            w.Write(s.Seed); w.Write(s.Daily); w.Write(s.DailyDate); w.Write(s.Scene);
            w.Write(s.ClockFrame); w.Write(s.ClockTime); w.Write(s.ClockRealTime);
            var o = replay.Outcome;
            w.Write(o.Frames); w.Write(o.Score); w.Write(o.Kills); w.Write(o.LevelReached); w.Write(o.HeroLevel);
            // The time is stored as UTC ticks, and Parse restores it with the UTC kind. RunTime
            // stays last in the outcome, so both formats read alike up to that point.
            w.Write(o.Cards); w.Write(o.Cause); w.Write(o.FinalState); w.Write(o.PlayedUtc.ToUniversalTime().Ticks); w.Write(o.RunTime);

            var frames = replay.Input.Frames;
            w.Write7BitEncodedInt(frames.Count);
            var runs = new List<(InputActions, int)>();
            // The loop has no step of its own: i jumps to the end of each run. Frames A A A B
            // become (A, 3) and (B, 1), so a run is never empty.
            for (int i = 0; i < frames.Count;)
            {
                int j = i + 1;
                while (j < frames.Count && frames[j] == frames[i]) j++;
                runs.Add((frames[i], j - i));
                i = j;
            }
            w.Write7BitEncodedInt(runs.Count);
            foreach (var (a, n) in runs)
            {
                // Only the low eight bits are kept, so an action flag must fit in a byte to
                // survive the round trip.
                w.Write((byte)a);
                w.Write7BitEncodedInt(n);
            }
            var pointers = replay.Input.Pointers;
            w.Write7BitEncodedInt(pointers.Count);
            int last = 0;
            foreach (var p in pointers)
            {
                // Frames are stored as gaps: 5, 5, 12 become 5, 0, 7. The changes must be in frame
                // order, since a negative gap is refused on reading.
                w.Write7BitEncodedInt(p.Frame - last);
                last = p.Frame;
                w.Write((byte)p.Finger);
                w.Write(p.Position.X); w.Write(p.Position.Y);
                w.Write(p.Down);
            }
        }
        // The writer is disposed by now, so its output is all in the stream, which leaveOpen kept
        // usable.
        var body = ms.ToArray();
        var file = new byte[body.Length + HashBytes];
        body.CopyTo(file, 0);
        SHA256.HashData(body, file.AsSpan(body.Length));
        return file;
    }

    /// <summary>Reads a replay; anything wrong with the bytes is a <see cref="ReplayFormatException"/> saying what.</summary>
    public static Replay Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxBytes) throw new ReplayFormatException($"it is {file.Length} bytes, more than a replay can be");
        // At least 4 + 2 + 32 = 38 bytes, which keeps the indexing and slicing below in range.
        if (file.Length < Magic.Length + 2 + HashBytes) throw new ReplayFormatException("it is too short to be a replay");
        if (!file[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("it is not a replay file");
        // BinaryWriter stores the low byte first, so format 2 is the bytes 2, 0.
        ushort format = (ushort)(file[4] | file[5] << 8);
        if (format is not (Format or FormatWithoutClock)) throw new ReplayFormatException($"it is replay format {format}; this game reads format {Format}");
        var body = file[..^HashBytes];
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(file[^HashBytes..])) throw new ReplayFormatException("its checksum does not match: the file is damaged");
        try
        {
            return Parse(body.ToArray(), format);
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            // ReplayFormatException is not in the filter, so the more exact messages from Parse
            // and Count pass through unchanged.
            throw new ReplayFormatException($"it is cut short or malformed ({ex.GetType().Name})");
        }
    }

    private static Replay Parse(byte[] body, ushort format)
    {
        using var ms = new MemoryStream(body, writable: false);
        using var r = new BinaryReader(ms, new UTF8Encoding(false, throwOnInvalidBytes: true));
        ms.Position = Magic.Length + 2;
        // C# evaluates arguments from left to right, so their order here is the order of reading.
        var start = new ReplayStart(r.ReadString(), r.ReadString(), r.ReadString(), r.ReadString(),
            r.ReadInt32(), r.ReadBoolean(), r.ReadString(), r.ReadString(), r.ReadInt64(), r.ReadDouble(), r.ReadDouble());
        var outcome = new ReplayOutcome(r.ReadInt32(), r.ReadInt64(), r.ReadInt32(), r.ReadString(), r.ReadInt32(),
            r.ReadInt32(), r.ReadString(), r.ReadString(), new DateTime(CheckTicks(r.ReadInt64()), DateTimeKind.Utc),
            format == FormatWithoutClock ? "" : r.ReadString());

        int frameCount = Count(r, MaxFrames, "frames");
        // Each run holds at least one frame, so there cannot be more runs than frames.
        int runCount = Count(r, frameCount, "runs");
        var frames = new List<InputActions>(frameCount);
        for (int i = 0; i < runCount; i++)
        {
            var a = (InputActions)r.ReadByte();
            // The limit is what is still missing: with 10 frames named and 7 read, a run of 4 is
            // refused before it is added.
            int n = Count(r, frameCount - frames.Count, "frames in a run");
            if (n == 0) throw new FormatException("empty run");
            for (int k = 0; k < n; k++) frames.Add(a);
        }
        if (frames.Count != frameCount) throw new ReplayFormatException($"its runs hold {frames.Count} frames, not the {frameCount} it names");
        // A pointer change takes at least 11 bytes: one for the gap, one for the finger, eight for
        // the position, one for Down. With 25 bytes left, at most 2 are accepted.
        int pointerCount = Count(r, (int)((ms.Length - ms.Position) / 11), "pointer changes");
        var pointers = new List<PointerEvent>(pointerCount);
        int frame = 0;
        for (int i = 0; i < pointerCount; i++)
        {
            // A gap of 0 puts several changes on one frame. The shrinking limit keeps the running
            // frame from passing frameCount.
            frame += Count(r, frameCount - frame, "frames between pointer changes");
            int finger = r.ReadByte();
            var at = new Vector2(r.ReadSingle(), r.ReadSingle());
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) throw new FormatException("pointer position");
            pointers.Add(new PointerEvent(frame, finger, at, r.ReadBoolean()));
        }
        if (ms.Position != ms.Length) throw new ReplayFormatException("it has bytes after its last pointer change");
        if (outcome.Frames != frameCount) throw new ReplayFormatException($"its outcome names {outcome.Frames} frames, its input {frameCount}");
        return new Replay(start, outcome, new InputRecording(frames, pointers));
    }

    private static int Count(BinaryReader r, int max, string what)
    {
        // Five encoded bytes can yield a negative number, hence the test below zero as well as
        // above max.
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new ReplayFormatException($"it names {n} {what}, more than it can hold");
        return n;
    }

    private static long CheckTicks(long ticks) =>
        ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? ticks : throw new FormatException("date");

    /// <summary>Reads a replay file; a missing, unreadable or damaged file gives null and the reason.</summary>
    public static Replay? TryLoad(string path, out string? error)
    {
        // Stays null only when a replay is returned; each path that returns null sets a reason.
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"Replay \"{path}\" was not found.";
                return null;
            }
            if (info.Length > MaxBytes)
            {
                error = $"Replay \"{path}\" cannot be played: it is {info.Length} bytes, more than a replay can be.";
                return null;
            }
            return Read(File.ReadAllBytes(path));
        }
        catch (ReplayFormatException ex)
        {
            error = $"Replay \"{path}\" cannot be played: {ex.Message}.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Replay \"{path}\" cannot be read: {ex.Message}";
        }
        return null;
    }
}
