using System.Buffers.Binary;
using System.Security.Cryptography;
using CsCheck;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Persistence;
using Recoil.Game.Player;

namespace Recoil.Tests.Shared;

/// <summary>Damaged save and replay files, for the robustness tests and the long mutation run.</summary>
internal static class SaveMutations
{
    private static byte[] Encode(Action<NrbfWriter> write)
    {
        var w = new NrbfWriter();
        write(w);
        return w.Written.ToArray();
    }

    /// <summary>A well-formed save of any of the five kinds, with random values.</summary>
    public static readonly Gen<byte[]> AnySave = Gen.OneOf(
        Gen.Bool.Array[99].Select(f => Encode(w => SaveFormat.Write(w, new DataSystem { pgUnlocked = f }))),
        Gen.Select(Gen.Bool.Array[99], Gen.Bool, (f, t) => Encode(w => SaveFormat.Write(w, new DataSystemSecondList { pgUnlocked = f, playedTutorial = t }))),
        Gen.Select(Gen.String, Gen.String, (d, h) => Encode(w => SaveFormat.Write(w, new DailySystem { lastDay = d, lastHour = h }))),
        Gen.Select(Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Bool, (v, m, t) => Encode(w => SaveFormat.Write(w, new Option { volume = v, musicVolume = m, toggleVibration = t }))),
        Gen.Select(Gen.String, Gen.String, (n, i) => Encode(w => SaveFormat.Write(w, new ProfileData { profileName = n, profileID = i }))));

    private static readonly Gen<int> HugeInt = Gen.OneOf(int.MaxValue, -1, int.MinValue, 0x40000000, 1 << 20, 99999, 100, 98);

    private static Gen<byte[]> Mutate(byte[] b) => ByteMutations.Mutate(b,
        // a huge or wrong count or length over any four bytes
        Gen.Select(Gen.Int[0, b.Length - 4], HugeInt, (at, v) =>
        {
            var c = (byte[])b.Clone();
            BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), v);
            return c;
        }),
        // a string length prefix that never ends
        Gen.Int[0, b.Length - 1].Select(at => (byte[])[.. b[..at], 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, .. b[at..]]));

    /// <summary>One to three damages on a good save.</summary>
    public static readonly Gen<byte[]> DamagedSave = AnySave
        .SelectMany(Mutate)
        .SelectMany(b => b.Length > 8 ? Gen.OneOf(Gen.Const(b), Mutate(b), Mutate(b).SelectMany(c => c.Length > 8 ? Mutate(c) : Gen.Const(c))) : Gen.Const(b));

    /// <summary>A recorded run of 400 frames, as the recorder writes it.</summary>
    public static readonly byte[] SampleReplay = MakeSampleReplay();

    private static byte[] MakeSampleReplay()
    {
        var frames = Enumerable.Range(0, 400).Select(i => (InputActions)((i / 7) % 16));
        var start = new ReplayStart(SimulationVersion.Current, SimulationVersion.Platform, CharacterNames.Omega, "DeathRay", 42, true, "12/23/2026", LevelScenes.Level1, 10, 0.5, 0.5);
        var outcome = new ReplayOutcome(400, 77, 5, "1-2", 3, 2, "killed by Striker", "00ff00ff00ff00ff", new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc));
        return ReplayFile.Write(new Replay(start, outcome, new InputRecording(frames, [new PointerEvent(3, 0, new(1f, 2f), true), new PointerEvent(9, 0, new(1f, 2f), false)])));
    }

    // Damage under a fresh checksum reaches the parser itself.
    private static byte[] Rehash(byte[] b)
    {
        if (b.Length < 38) return b;
        var c = (byte[])b.Clone();
        SHA256.HashData(c.AsSpan(0, c.Length - 32), c.AsSpan(c.Length - 32));
        return c;
    }

    /// <summary>The sample replay damaged: on disk, and under a fresh checksum.</summary>
    public static readonly Gen<byte[]> DamagedReplay = ByteMutations.Mutate(SampleReplay,
        Gen.Int[6, SampleReplay.Length - 33].Select(n => Rehash([.. SampleReplay[..n], .. new byte[32]])),
        Gen.Select(Gen.Int[6, SampleReplay.Length - 33], Gen.Byte, (at, v) => { var c = (byte[])SampleReplay.Clone(); c[at] = v; return Rehash(c); }),
        Gen.Select(Gen.Int[6, SampleReplay.Length - 37], Gen.OneOf(Gen.Const(0x7fffffff), Gen.Const(-1), Gen.Int), (at, v) => { var c = (byte[])SampleReplay.Clone(); BitConverter.TryWriteBytes(c.AsSpan(at), v); return Rehash(c); }));
}
