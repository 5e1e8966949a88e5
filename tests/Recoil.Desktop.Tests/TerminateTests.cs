/*
 * Starts the game as a child process, waits until its log says the services are ready, sends it
 * SIGTERM through the kill command and expects a prompt exit with code 0. The nested finally
 * blocks end the process first and delete its data folder second.
 */
using System.Diagnostics;

namespace Recoil.Desktop.Tests;

/// <summary>The system asking the game to end (log-out, shutdown, a service manager) ends it.</summary>
public sealed class TerminateTests
{
    [SkippableFact]
    public void A_terminate_signal_quits_the_game_as_its_quit_entry_does()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no terminate signal.");
        var reason = HostRun.DisplayMissingReason();
        Skip.If(reason is not null, reason);
        var folder = Directory.CreateTempSubdirectory("recoil-term-").FullName;
        try
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            // Without a usable host path from the environment, "dotnet" is looked up on the PATH.
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var start = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Recoil.dll"));
            foreach (var a in new[] { "--data-dir", folder, "--scene", "MainScreen" }) start.ArgumentList.Add(a);
            // TryAdd leaves a driver already chosen in the environment alone; otherwise OpenAL
            // Soft plays to its null output, so no sound device is needed.
            start.Environment.TryAdd("ALSOFT_DRIVERS", "null");
            using var game = Process.Start(start)!;
            // Both redirected streams are drained in the background, because a full pipe would
            // block the game and look like a hang.
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            try
            {
                // Once its own services server is up: that server is what kept the game alive.
                var log = Path.Combine(folder, "log.txt");
                var until = DateTime.UtcNow.AddSeconds(60);
                while (!(File.Exists(log) && File.ReadAllText(log).Contains("Online services ready.", StringComparison.Ordinal)))
                {
                    // Checking HasExited as well ends the wait at once if the game dies during
                    // start-up.
                    Assert.True(DateTime.UtcNow < until && !game.HasExited, "The game did not get its services up.");
                    Thread.Sleep(100);
                }
                using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
                Assert.True(game.WaitForExit(20_000), "The game kept running after the terminate signal.");
                Assert.Equal(0, game.ExitCode);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
