/*
 * Feeds small sprite, font and palette texts to the readers, to AssetLibrary and to AtlasPacker,
 * and checks the results and the wording of the errors. Reader tests pass text directly, while
 * library tests write files into a temp folder that the constructor prepares with a palette. The
 * readers throw AssetFormatException with a file and line; the library turns such failures into
 * error lines and goes on loading. One test also loads the game's real assets.
 */
using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Engine.Tests.Assets;

public sealed class AssetLoadingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "recoil-assets-" + Guid.NewGuid().ToString("N"));

    public AssetLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "sprites"));
        Directory.CreateDirectory(Path.Combine(dir, "fonts"));
        // These two colours have to equal '0' and '8' in Palette, because atlas pixels are later
        // compared with Palette.Get.
        Write("sprites/palette.txt", ". transparent\n0 #0b0a12\n8 #b8334a\n");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The name is relative to the temp folder, and its subfolder must already exist.
    /// </summary>
    private void Write(string name, string text) => File.WriteAllText(Path.Combine(dir, name), text);

    /// <summary>
    /// Only these three keys are known, so a letter such as 'x' or 'q' in a row is an error.
    /// </summary>
    private static readonly Dictionary<char, uint> Keys = new() { ['.'] = 0, ['0'] = Palette.Get('0').Packed, ['8'] = Palette.Get('8').Packed };

    /// <summary>
    /// Line numbers count from 1 and include comments and blank lines. A row fault names the row,
    /// while a bad pivot or a sprite without rows names the "sprite" line. 1e39 is a valid number
    /// but overflows a float to infinity. The \r and U+2028 cases show that these line ends count
    /// too.
    /// </summary>
    [Theory]
    [InlineData("sprite a\n.0\n0\n", 3, "row is 1 wide")]
    [InlineData("// comment\nsprite a\n.x\n", 3, "'x' (column 2) is not a palette key")]
    [InlineData("..\n", 1, "outside a sprite")]
    [InlineData("sprite a\n00\n\nsprite a\n00\n", 4, "defined twice")]
    [InlineData("sprite a pivot left 0\n00\n", 1, "pivot needs two numbers")]
    [InlineData("sprite a\n\nsprite b\n0\n", 1, "has no pixel rows")]
    [InlineData("sprite a pivot 1e39 0\n00\n", 1, "not a finite number")]
    [InlineData("sprite a pivot 0.5 Infinity\n00\n", 1, "not a finite number")]
    [InlineData("sprite a pivot NaN 0\n00\n", 1, "not a finite number")]
    [InlineData("// comment\rsprite a\r.x\r", 3, "'x' (column 2) is not a palette key")]
    [InlineData("// comment\u2028sprite a\u2028.x\u2028", 3, "'x' (column 2) is not a palette key")]
    public void A_bad_sprite_file_names_the_file_and_line(string text, int line, string problem)
    {
        var ex = Assert.Throws<AssetFormatException>(() => SpriteSheetReader.ReadSprites("sprites/bad.sprites", text, Keys));
        Assert.Equal(line, ex.Line);
        Assert.StartsWith($"sprites/bad.sprites:{line}: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    [InlineData("\u2028")]
    [InlineData("\u2029")]
    [InlineData("\u0085")]
    public void Sprite_files_read_the_same_whatever_their_line_ends(string end)
    {
        // The comment comes first on purpose: if a line end went unrecognised, the whole text
        // would be one comment and no sprite would be read.
        var text = string.Join(end, "// the first line is a comment", "sprite a pivot 0.5 0", ".0", "08", "", "sprite b", "8", "");
        var sprites = SpriteSheetReader.ReadSprites("sprites/ends.sprites", text, Keys);
        Assert.Equal(["a", "b"], sprites.Select(s => s.Name));
        Assert.Equal((2, 2), (sprites[0].Width, sprites[0].Height));
    }

    /// <summary>
    /// A glyph with the wrong number of rows is reported at its "glyph" line, an odd character at
    /// the row that holds it.
    /// </summary>
    [Theory]
    [InlineData("glyph a\n#\n", 1, "must start with a \"font\" line")]
    [InlineData("font f height 2 spacing 1 line 3\nglyph a\n#\n", 2, "has 1 rows")]
    [InlineData("font f height 1 spacing 1 line 3\nglyph ab\n#\n", 2, "not one character")]
    [InlineData("font f height 1 spacing 1 line 3\nglyph a\n#x\n", 3, "neither")]
    [InlineData("font f height 1\n", 1, "expected \"font NAME")]
    public void A_bad_font_file_names_the_file_and_line(string text, int line, string problem)
    {
        var ex = Assert.Throws<AssetFormatException>(() => FontReader.Read("fonts/bad.font", text));
        Assert.StartsWith($"fonts/bad.font:{line}: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_library_loads_the_good_files_packs_them_in_one_atlas_and_logs_each_bad_one()
    {
        Write("sprites/good.sprites", "sprite box pivot 0 0\n00\n88\n\nsprite dot\n8\n");
        // The first sprite here is valid, but the fault in the second drops the whole file, so
        // "fine" must not appear in the library.
        Write("sprites/bad.sprites", "sprite fine\n0\n\nsprite broken\n0q\n");
        Write("fonts/tiny.font", "font tiny height 2 spacing 1 line 3\nglyph space\n.\n.\nglyph A\n#.#\n###\n");
        Write("fonts/broken.font", "font broken height 2 spacing 1 line 3\nglyph A\n#\n");
        using var run = new HeadlessRunner();

        var lib = AssetLibrary.Load(dir, run.World.Log);
        lib.RegisterInto(run.World);

        Assert.Equal(["box", "dot"], lib.Sprites.Keys.Order());
        var box = run.World.Resources.LoadAsset<Sprite>("Sprites/box")!;
        Assert.Same(lib.Atlas, box.Texture);
        // Row 0 of the text is the top row at Rect.Y, and the "88" row lies one pixel further on
        // in y.
        Assert.Equal(Palette.Get('0'), box.Texture.GetPixel(box.Rect.X, box.Rect.Y));
        Assert.Equal(Palette.Get('8'), box.Texture.GetPixel(box.Rect.X + 1, box.Rect.Y + 1));
        var font = run.World.Resources.LoadAsset<PixelFont>("Fonts/tiny")!;
        // The glyph is 3 wide and the font's spacing is 1, so the advance is 4.
        Assert.Equal(4, font.Get('A').Advance);
        Assert.Same(lib.Atlas, font.Texture);
        // The list is compared in order: sprite faults come before font faults.
        Assert.Equal(["sprites/bad.sprites:5: sprite \"broken\": 'q' (column 2) is not a palette key", "fonts/broken.font:2: glyph 'A' has 1 rows, the font is 2 high"], run.Errors);

        // run_2 is absent, so the sequence ends at the gap and run_3 is left out. This second load
        // gets no log, which keeps its errors out of run.Errors.
        Write("sprites/frames.sprites", "sprite run_0\n0\n\nsprite run_1\n8\n\nsprite run_3\n0\n");
        var frames = AssetLibrary.Load(dir).GetFrames("run");
        Assert.Equal(["run_0", "run_1"], frames.Select(f => f.Name));

        // An unknown name gives a sprite rather than null; asking again returns the same one and
        // logs nothing more.
        var missing = lib.GetSprite("nope");
        Assert.Same(missing, lib.GetSprite("nope"));
        Assert.Single(run.Errors, e => e.Contains("\"nope\""));
    }

    [Fact]
    public void The_game_assets_load_without_errors_and_the_palette_file_matches_the_palette()
    {
        var folder = AssetLibrary.FindAssetsFolder();
        Assert.NotNull(folder);
        var lib = AssetLibrary.Load(folder);
        Assert.Empty(lib.Errors);
        Assert.Contains("hero_idle_0", lib.Sprites.Keys);
        foreach (var font in new[] { lib.FindFont("pixel")!, lib.FindFont("pixel_tall")! })
        {
            // Printable ASCII runs from the space to '~'.
            for (char c = ' '; c <= '~'; c++) Assert.True(font.Has(c), $"'{c}' is missing from {font}");
            foreach (char c in "àèéìòùÀÈÉÌÒÙ") Assert.True(font.Has(c), $"'{c}' is missing from {font}");
        }

        var palette = SpriteSheetReader.ReadPalette("palette.txt", File.ReadAllText(Path.Combine(folder, "sprites", "palette.txt")));
        // Equal counts rule out extra keys in the file, and the loop then rules out missing or
        // different ones.
        Assert.Equal(Palette.Keys.Length, palette.Count);
        foreach (char k in Palette.Keys) Assert.Equal(Palette.Get(k).Packed, palette[k]);
    }

    [Fact]
    public void The_atlas_grows_for_a_wide_image_and_keeps_every_image_apart()
    {
        // Each image is filled with a value of its own, 1 for the wide one and i + 2 for the small
        // ones, so a single pixel tells whose it is.
        var images = new List<PixelImage> { new("wide", 700, 3, Enumerable.Repeat(1u, 2100).ToArray(), default) };
        for (int i = 0; i < 300; i++) images.Add(new PixelImage("s" + i, 16, 16, Enumerable.Repeat((uint)i + 2, 256).ToArray(), default));

        var (atlas, rects) = AtlasPacker.Pack(images);

        // 1024 is the first power of two that holds 700 pixels.
        Assert.Equal(1024, atlas.Width);
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Rectangles overlap only if they do so on both axes; the strict comparisons let
                // neighbours share an edge.
                Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom, $"{images[i].Name} overlaps {images[j].Name}");
            }
            // rects[i] must belong to images[i], so the packer has to return its rectangles in
            // input order.
            Assert.Equal(images[i].Pixels[0], atlas.Pixels[rects[i].Y * atlas.Width + rects[i].X]);
        }
    }
}
