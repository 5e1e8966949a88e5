/*
 * Feeds damaged bytes to the save and replay loaders and tallies how each load ends. Without a
 * kind, Run starts this same program once per kind and adds up the failed children; with one, it
 * sets up a temporary folder and an in-memory log, then calls Holder or Replays. Both write a
 * file, load it, check the outcome and record it in a Tally, whose Print gives the count that
 * decides the exit code.
 */
using System.Diagnostics;
using CsCheck;
using Recoil.Engine.IO;
using Recoil.Game.Persistence;
using Recoil.Game.Tests.Persistence;
using Recoil.Tests.Shared;

namespace Recoil.LongRuns;

/// <summary>
/// Damaged files through the game's own loads, as many per kind as asked: each of the five save
/// holders, then replay files. A save load must give a sane record with the file untouched and no
/// error, or nothing with one error line naming the file and the file kept byte for byte aside; a
/// replay load a whole replay or one error line. Counts an exception that escapes, any other
/// outcome, and the slowest load.
/// </summary>
internal static class SaveFuzz
{
    /// <summary>Every kind, each in a process of its own at once (the save holders are one per process), or only <paramref name="kind"/>.</summary>
    public static int Run(int perKind, int? kind)
    {
        if (kind is null) return InChildren(perKind);
        // The random name keeps children running at the same time out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "recoil-fuzz-" + Guid.NewGuid().ToString("N"));
        var data = new DataFolder(dir);
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        SaveFiles.Configure(data, log);
        int bad = 0;
        try
        {
            // Kinds below the number of holders pick a save holder; the number after the last one
            // means replays.
            bad = kind < SaveHolder.All.Length ? Holder(SaveHolder.All[kind.Value], data, lines, perKind) : Replays(dir, perKind);
        }
        finally
        {
            // The damaged files go even when a run throws; what remains of a failure is the
            // printed tally.
            Directory.Delete(dir, recursive: true);
        }
        return bad == 0 ? 0 : 1;
    }

    private static int InChildren(int perKind)
    {
        var self = Environment.ProcessPath!;
        // When started through the dotnet host, the process path is the host itself, so the
        // assembly has to be its first argument.
        string prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? $"\"{typeof(SaveFuzz).Assembly.Location}\" " : "";
        var clock = Stopwatch.StartNew();
        // Passing --kind stops a child from starting children of its own, and --replies 0 keeps it
        // from running the HTTP fuzz too.
        var children = Enumerable.Range(0, SaveHolder.All.Length + 1).Select(k => Process.Start(new ProcessStartInfo(self, $"{prefix}fuzz --kind {k} --saves {perKind} --replies 0")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!).ToList();
        // All outputs are read before any wait: a child whose pipe fills up would block on
        // writing, and WaitForExit would not return.
        var outputs = children.Select(c => c.StandardOutput.ReadToEndAsync()).ToList();
        int bad = 0;
        for (int k = 0; k < children.Count; k++)
        {
            children[k].WaitForExit();
            Console.Write(outputs[k].Result);
            // Counts failed kinds, not failed files; the children's printed lines hold the file
            // counts.
            if (children[k].ExitCode != 0) bad++;
            children[k].Dispose();
        }
        Console.WriteLine($"saves and replays: {SaveHolder.All.Length + 1} kinds × {perKind} files in {clock.Elapsed.TotalMinutes:F1} min");
        return bad;
    }

    /// <summary>
    /// Plain fields without locks, which holds only because both Sample calls use threads: 1.
    /// </summary>
    private sealed class Tally(string kind)
    {
        /// <summary>
        /// Loaded, Refused and Escaped split the files between them and add up to the total. Wrong
        /// overlaps them: a loaded or refused file can also be at fault, and an escaped exception
        /// raises Wrong as well.
        /// </summary>
        public long Loaded, Refused, Escaped, Wrong;
        public double SlowestMs;
        private readonly List<string> firstWrong = new();

        public void Fault(string what)
        {
            Wrong++;
            // Only the first five descriptions are kept, so a widespread failure does not flood
            // the output or memory.
            if (firstWrong.Count < 5) firstWrong.Add(what);
        }

        public int Print(TimeSpan took)
        {
            Console.WriteLine($"{kind,-18} {Loaded + Refused + Escaped,9} files in {took.TotalSeconds,6:F1} s: {Loaded} loaded, {Refused} refused, {Escaped} exceptions escaped, {Wrong} wrong outcomes, slowest load {SlowestMs:F1} ms");
            foreach (var w in firstWrong) Console.WriteLine("    " + w);
            // Capped before the cast, as a wrapped value could turn into 0 and pass for success.
            return (int)Math.Min(int.MaxValue, Escaped + Wrong);
        }
    }

    private static int Holder(SaveHolder holder, DataFolder data, MemoryLogSink lines, int count)
    {
        var tally = new Tally(holder.File.TrimStart('/'));
        var path = data.File(holder.File);
        var clock = Stopwatch.StartNew();
        // Faults are tallied instead of thrown, because an exception would make CsCheck fail the
        // sample and end the run before all files were tried.
        SaveMutations.DamagedSave.Sample(bytes =>
        {
            // The folder is emptied so that a refused file is set aside under the suffix -1
            // checked below, and no copy from an earlier sample can stand in for it.
            foreach (var f in Directory.GetFiles(data.Path)) File.Delete(f);
            lines.Clear();
            File.WriteAllBytes(path, bytes);
            long began = Stopwatch.GetTimestamp();
            object? record;
            try
            {
                record = holder.Load();
            }
            catch (Exception ex)
            {
                tally.Escaped++;
                tally.Fault($"{ex.GetType().Name}: {ex.Message}");
                return;
            }
            // Covers the load alone, not the writing or the checks; loads that throw are left out.
            tally.SlowestMs = Math.Max(tally.SlowestMs, Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            var errors = lines.Errors.ToList();
            if (record is not null)
            {
                tally.Loaded++;
                // The checks are chained, so a file adds at most one fault, the first that
                // applies.
                if (!holder.IsSane(record)) tally.Fault($"not sane: {record}");
                else if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) tally.Fault("a loaded file was changed");
                else if (errors.Count != 0) tally.Fault("a loaded file logged " + errors[0]);
                return;
            }
            tally.Refused++;
            // A refusal must log one error naming the file, leave nothing at the old path, and
            // hold the same bytes under this name.
            var kept = path + ".unreadable-1";
            if (errors.Count != 1 || !errors[0].Contains(Path.GetFileName(path), StringComparison.Ordinal)) tally.Fault($"{errors.Count} error lines for a refused file");
            else if (File.Exists(path)) tally.Fault("a refused file was left where the next save overwrites it");
            else if (!File.Exists(kept) || !File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes)) tally.Fault("a refused file was not kept as it was");
        }, iter: count, threads: 1);
        return tally.Print(clock.Elapsed);
    }

    /// <summary>
    /// Replays are neither moved aside nor logged here, so one path is overwritten for each sample
    /// and the error comes back from TryLoad.
    /// </summary>
    private static int Replays(string dir, int count)
    {
        var tally = new Tally("replays");
        var path = Path.Combine(dir, "damaged.rcrp");
        var clock = Stopwatch.StartNew();
        SaveMutations.DamagedReplay.Sample(bytes =>
        {
            File.WriteAllBytes(path, bytes);
            long began = Stopwatch.GetTimestamp();
            Replay? replay;
            string? error;
            try
            {
                replay = ReplayFile.TryLoad(path, out error);
            }
            catch (Exception ex)
            {
                tally.Escaped++;
                tally.Fault($"{ex.GetType().Name}: {ex.Message}");
                return;
            }
            tally.SlowestMs = Math.Max(tally.SlowestMs, Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            if (replay is null)
            {
                tally.Refused++;
                if (error is null || error.Contains('\n', StringComparison.Ordinal)) tally.Fault("a refused replay without one error line");
            }
            else
            {
                tally.Loaded++;
                // The frame count stored in the outcome must agree with the inputs read, or the
                // replay was cut short or misread.
                if (replay.Outcome.Frames != replay.Input.Count) tally.Fault($"a replay of {replay.Outcome.Frames} frames read {replay.Input.Count} inputs");
            }
            // Applies to loaded and refused replays alike, so one refused file can add two faults.
            if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) tally.Fault("a replay file was changed by reading it");
        }, iter: count, threads: 1);
        return tally.Print(clock.Elapsed);
    }
}
