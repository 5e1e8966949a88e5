using Recoil.Engine.Assets;

namespace Recoil.Desktop.Tests;

/// <summary>
/// --check loads every room, sprite, template and scene without a window. The broken cases run a
/// copy of the game whose own assets folder (beside the program) has one file broken.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_game_s_own_content_passes_the_check()
    {
        var (code, output) = HostRun.Run("--check");

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("Content check: ", output);
        Assert.Contains("no problems", output);
    }

    public static TheoryData<string, string, string, string> Breakages => new()
    {
        // A ledge across the whole shaft: the placer above it cannot be reached.
        { "rooms/cave_ledges.room", "#====.....#", "#=========#", "cave_ledges.room:" },
        // A cell the reader does not know.
        { "rooms/cave_pillar.room", "#....P....#", "#....P..Q.#", "cave_pillar.room:" },
        // A sprite renamed: the crawler's first frame is gone.
        { "sprites/world1_enemies.sprites", "sprite crawler_0\n", "sprite crawler_x\n", "template \"Crawler\": no sprite \"crawler_0\"" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_room_or_a_missing_sprite_fails_the_check_with_a_line_naming_it(string file, string from, string to, string named)
    {
        var program = Path.Combine(dir, "bin");
        Copy(AppContext.BaseDirectory, program);
        Assert.Equal(Path.Combine(program, "assets"), AssetLibrary.FindAssetsFolder(program));
        var path = Path.Combine(program, "assets", file);
        var text = File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));

        var (code, output) = HostRun.RunFrom(program, "--check");

        Assert.True(code != 0, $"exit code 0: {output}");
        Assert.Contains(output.Split('\n'), l => l.Contains(named, StringComparison.Ordinal));
        if (named.EndsWith(".room:", StringComparison.Ordinal))
            Assert.Matches(@$"{System.Text.RegularExpressions.Regex.Escape(named)}\d+:\d+: ", output);
    }

    private static void Copy(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
