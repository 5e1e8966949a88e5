using System.Globalization;

namespace Recoil.Desktop;

/// <summary>The command line: where data lives, where to start, and the smoke-test switches.</summary>
public sealed class HostOptions
{
    public const string Usage = "usage: Recoil [--data-dir DIR] [--scene NAME] [--frames N] [--screenshot FILE] [--seed N] [--autoplay] [--stats] [--check] [--server URL] [--replay FILE [--replay-speed 1|2|4]] [--verify-replay FILE...] [--run-code CODE]";

    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }

    /// <summary>Run this many frames, then exit (0: run until closed).</summary>
    public int Frames { get; private set; }

    /// <summary>Save the last frame here before exiting.</summary>
    public string? Screenshot { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>A shared services server; none: the game runs its own on this machine.</summary>
    public string? Server { get; private set; }

    /// <summary>A scripted player plays the hero (demos, soak runs).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Log the frame and simulation times' median and 99th percentile every 10 s.</summary>
    public bool Stats { get; private set; }

    /// <summary>A replay to watch in the window.</summary>
    public string? Replay { get; private set; }

    /// <summary>A run code from the run history: the first level with that run's hero and seed, not ranked.</summary>
    public string? RunCode { get; private set; }

    /// <summary>The speed a watched replay starts at: 1, 2 or 4.</summary>
    public int ReplaySpeed { get; private set; } = 1;

    /// <summary>Replays to re-simulate without a window, each reported as matching its recorded outcome or not.</summary>
    public IReadOnlyList<string> Verify => verify;
    private readonly List<string> verify = new();

    /// <summary>Load and check all content, print every problem, and exit (non-zero on a problem) without opening a window.</summary>
    public bool Check { get; private set; }

    /// <summary>Reads the options; on a mistake returns null and the reason.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help")
            {
                error = "";
                return null;
            }
            if (arg == "--autoplay")
            {
                o.Autoplay = true;
                continue;
            }
            if (arg == "--verify-replay")
            {
                while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.verify.Add(args[++i]);
                if (o.verify.Count == 0)
                {
                    error = "--verify-replay needs a file";
                    return null;
                }
                continue;
            }
            if (arg == "--stats")
            {
                o.Stats = true;
                continue;
            }
            if (arg == "--check")
            {
                o.Check = true;
                continue;
            }
            if (i + 1 >= args.Count || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = arg.StartsWith("--", StringComparison.Ordinal) && IsKnown(arg) ? $"{arg} needs a value" : $"unknown option \"{arg}\"";
                return null;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--data-dir": o.DataDir = value; break;
                case "--scene": o.Scene = value; break;
                case "--screenshot": o.Screenshot = value; break;
                case "--replay": o.Replay = value; break;
                case "--run-code":
                    if (!Game.Screens.RunCode.TryParse(value, out _, out _, out _))
                    {
                        error = $"--run-code needs a code like 137-0000002A-0 (hero, seed, day), not \"{value}\"";
                        return null;
                    }
                    o.RunCode = value;
                    break;
                case "--replay-speed":
                    if (value is not ("1" or "2" or "4"))
                    {
                        error = $"--replay-speed is 1, 2 or 4, not \"{value}\"";
                        return null;
                    }
                    o.ReplaySpeed = value[0] - '0';
                    break;
                case "--server":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                    {
                        error = $"--server needs an http or https address, not \"{value}\"";
                        return null;
                    }
                    o.Server = value;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = $"--frames needs a positive whole number, not \"{value}\"";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, not \"{value}\"";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    return null;
            }
        }
        if (o.Screenshot is not null && o.Frames == 0) o.Frames = 1;
        return o;
    }

    private static bool IsKnown(string arg) => arg is "--data-dir" or "--scene" or "--frames" or "--screenshot" or "--seed" or "--server" or "--replay" or "--replay-speed" or "--run-code";
}
