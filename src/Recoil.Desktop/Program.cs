using System.Runtime.InteropServices;
using Recoil.Engine.Assets;
using Recoil.Game.Core;

namespace Recoil.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine($"Recoil: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return error == "" ? 0 : 2;
        }
        if (options.Check) return Check();
        if (options.Verify.Count > 0) return ReplayCheck.Run(options.Verify, Console.Out);
        // No shared fallback folder: a predictable place others can write to is no home for saves.
        var data = Engine.IO.DataFolder.TryOpen(options.DataDir ?? Engine.IO.DataFolder.DefaultPath(), out var folderError);
        if (data is null)
        {
            Console.Error.WriteLine($"Recoil: {folderError}. Start it with --data-dir PATH to use another folder.");
            return 1;
        }
        Game.Persistence.Replay? replay = null;
        if (options.Replay is not null)
        {
            replay = Game.Persistence.ReplayFile.TryLoad(options.Replay, out var replayError);
            if (replay is null)
            {
                Console.Error.WriteLine(replayError);
                return 1;
            }
            if (ReplayCheck.Refusal(replay) is { } refusal)
            {
                Console.Error.WriteLine($"Replay \"{options.Replay}\": {refusal}");
                return 1;
            }
        }
        using var game = new RecoilGame(options, data, replay);
        // Log-out, shutdown or a service manager: end as the Quit entry does, saves and all.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            game.RequestQuit();
        });
        game.Run();
        return game.ExitCode;
    }

    /// <summary>The content check: every problem on its own line, exit code 1 when there is one.</summary>
    private static int Check()
    {
        var problems = ContentCheck.Run(AssetLibrary.FindAssetsFolder(), out var summary);
        foreach (var p in problems) Console.Error.WriteLine(p);
        if (problems.Count > 0)
        {
            Console.Error.WriteLine($"Content check: {problems.Count} problem(s).");
            return 1;
        }
        Console.WriteLine($"Content check: {summary}; no problems.");
        return 0;
    }
}
