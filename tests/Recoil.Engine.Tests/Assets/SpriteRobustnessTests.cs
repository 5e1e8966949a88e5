/*
 * Takes the game's real sprite files, damages them with TextMutations and checks what the reader
 * and the library make of them. The first test reads each damaged text directly and accepts usable
 * sprites or an AssetFormatException. The second writes a whole folder with one damaged file and
 * checks that the names from the other files still load. Both share the static file list, palette
 * keys and mutation vocabulary.
 */
using CsCheck;
using Recoil.Engine.Assets;
using Recoil.Engine.Rendering;
using Recoil.Tests.Shared;

namespace Recoil.Engine.Tests.Assets;

/// <summary>
/// The game's own sprite files, damaged thousands of ways: each read gives sprites the atlas can
/// use, or one format error naming a line of that file; nothing else ever leaves the reader.
/// </summary>
public sealed class SpriteRobustnessTests
{
    /// <summary>
    /// Static initializers run from top to bottom: Files and Keys need this folder, and Alphabet
    /// needs Keys, so their order matters.
    /// </summary>
    private static readonly string SpriteFolder = Path.Combine(AssetLibrary.FindAssetsFolder() ?? throw new InvalidOperationException("No assets folder"), "sprites");

    /// <summary>
    /// The "sprites/" name serves both as the prefix expected in errors and as the path below the
    /// temp folder. Ordinal order keeps the list the same on each machine.
    /// </summary>
    private static readonly (string Name, string Text)[] Files = Directory.GetFiles(SpriteFolder, "*.sprites")
        .Order(StringComparer.Ordinal).Select(f => ("sprites/" + Path.GetFileName(f), File.ReadAllText(f))).ToArray();

    private static readonly Dictionary<char, uint> Keys = SpriteSheetReader.ReadPalette("palette.txt", File.ReadAllText(Path.Combine(SpriteFolder, "palette.txt")));

    /// <summary>
    /// Mostly characters the format knows, so that random text often gets past the first check and
    /// reaches deeper ones.
    /// </summary>
    private static readonly string Alphabet = new string([.. Keys.Keys]) + "sprite pivot/";

    private static readonly string[] Tokens = ["sprite", "sprite a", "sprite hero_idle_0", "sprite x pivot", "sprite x pivot 0.5", "// note", "//", "."];

    [Fact]
    public void Damaged_sprite_files_give_usable_sprites_or_one_error_on_a_line_of_the_file()
    {
        int read = 0, refused = 0;
        // Only AssetFormatException is caught; another exception type escapes the lambda and fails
        // the sample. One thread is used because the counters are plain captured ints.
        TextMutations.Damaged(Files, Alphabet, Tokens).Sample(file =>
        {
            List<PixelImage> sprites;
            try
            {
                sprites = SpriteSheetReader.ReadSprites(file.Name, file.Text, Keys);
            }
            catch (AssetFormatException ex)
            {
                refused++;
                Assert.InRange(ex.Line, 1, TextLines.Last(TextLines.Split(file.Text)));
                Assert.StartsWith($"{file.Name}:{ex.Line}: ", ex.Message);
                return;
            }
            read++;
            // Names must be distinct within a file, whatever lines were doubled or inserted.
            Assert.Equal(sprites.Count, sprites.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
            foreach (var s in sprites)
            {
                Assert.True(s.Width > 0 && s.Height > 0, s.Name);
                Assert.True(float.IsFinite(s.Pivot.X) && float.IsFinite(s.Pivot.Y), $"{s.Name} pivot {s.Pivot}");
            }
        }, iter: 4000, threads: 1);

        // Both outcomes need a fair share of the 4000 samples, or one half of the checks would
        // hardly run.
        Assert.True(read > 200, $"read {read}");
        Assert.True(refused > 1000, $"refused {refused}");
    }

    // A lone surrogate in the damaged text becomes U+FFFD on disk, as an editor would write it.
    private static readonly System.Text.UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    [Fact]
    public void A_library_with_a_damaged_file_still_loads_every_other_file()
    {
        var dir = Directory.CreateTempSubdirectory("recoil-sprites-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "sprites"));
            File.Copy(Path.Combine(SpriteFolder, "palette.txt"), Path.Combine(dir, "sprites", "palette.txt"));
            // The expected names come from the undamaged texts, read once before the sampling
            // starts.
            var namesOf = Files.ToDictionary(f => f.Name, f => SpriteSheetReader.ReadSprites(f.Name, f.Text, Keys).Select(s => s.Name).ToArray());
            TextMutations.Damaged(Files, Alphabet, Tokens).Sample(damaged =>
            {
                // All files are written again for each sample, which also undoes the previous
                // damage. The samples share this folder, so they must run on one thread.
                foreach (var (name, text) in Files)
                    File.WriteAllText(Path.Combine(dir, name), name == damaged.Name ? damaged.Text : text, Lenient);

                var lib = AssetLibrary.Load(dir);

                var fileErrors = lib.Errors.Where(e => e.StartsWith("sprites/", StringComparison.Ordinal)).ToList();
                // No error is fine too, since some damage leaves a valid file; what isn't allowed
                // is a second error or one that blames another file.
                Assert.True(fileErrors.Count <= 1 && fileErrors.All(e => e.StartsWith(damaged.Name + ":", StringComparison.Ordinal)), string.Join(" / ", lib.Errors));
                foreach (var other in Files.Where(f => f.Name != damaged.Name))
                    Assert.All(namesOf[other.Name], n => Assert.True(lib.Sprites.ContainsKey(n), n));
            }, iter: 150, threads: 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
