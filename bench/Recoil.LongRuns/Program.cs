using System.Globalization;

namespace Recoil.LongRuns;

/// <summary>
/// The long runs, outside the per-commit tests:
/// <c>soak [--minutes 30] [--seed 1]</c>, <c>fuzz [--saves 1000000] [--replies 10000]</c> (saves per kind),
/// <c>load [--seconds 60] [--clients 1000] [--store sqlite|postgres|both]</c> and
/// <c>rank [--store sqlite|postgres|both] [--largest 1000000]</c> and
/// <c>bots [--seeds 24] [--first 1] [--frames 18000] [--scene Level_1] [--parallel 8] [--until Level_3]</c> (one seed,
/// frame by frame: <c>bot --seed 31 --trace-from 4300 --trace-to 4420 [--map 6]</c>; with until, on through the scenes after). Each prints its figures and exits 0 when its goals hold;
/// bots only reports.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: soak | fuzz | load | rank | bots, with --name value options");
            return 2;
        }
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i + 1 < args.Length; i += 2) options[args[i].TrimStart('-')] = args[i + 1];
        double Number(string name, double fallback) =>
            options.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
        string Store() => options.GetValueOrDefault("store", "both");

        return args[0] switch
        {
            "soak" => Soak.Run(Number("minutes", 30), (int)Number("seed", 1)),
            "load" => LoadTest.Run(Number("seconds", 60), (int)Number("clients", 1000), Store()).GetAwaiter().GetResult(),
            "rank" => RankCost.Run(Store(), (int)Number("largest", 1_000_000)).GetAwaiter().GetResult(),
            "fuzz" => Fuzz((int)Number("saves", 1_000_000), (int)Number("replies", 10_000), options.TryGetValue("kind", out var k) ? int.Parse(k, CultureInfo.InvariantCulture) : null),
            "bots" => BotSeeds.Run((int)Number("first", 1), (int)Number("seeds", 24), (int)Number("frames", 18000), options.GetValueOrDefault("scene", "Level_1"), (int)Number("parallel", 8), options.GetValueOrDefault("until", "")),
            // One seed of bots, in a process of its own.
            "bot" => BotSeeds.One((int)Number("seed", 1), (int)Number("frames", 18000), options.GetValueOrDefault("scene", "Level_1"), (int)Number("trace-from", -1), (int)Number("trace-to", -1), (float)Number("map", 0), options.GetValueOrDefault("until", "")),
            _ => Unknown(args[0]),
        };
    }

    private static int Fuzz(int saves, int replies, int? kind)
    {
        int bad = saves > 0 ? SaveFuzz.Run(saves, kind) : 0;
        if (replies > 0) bad += HttpFuzz.Run(replies);
        return bad == 0 ? 0 : 1;
    }

    private static int Unknown(string verb)
    {
        Console.Error.WriteLine($"unknown run: {verb}");
        return 2;
    }
}
