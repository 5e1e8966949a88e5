using Recoil.Engine.Core;
using Recoil.Engine.IO;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Engine.Assets;

/// <summary>
/// The game's data files, loaded once at start-up: every sprite and font glyph packed into one
/// atlas. A bad file is one error line naming the file and line; the rest still loads. Game code
/// reaches it through the world's resources ("Sprites/NAME", "Fonts/NAME") or as a service.
/// </summary>
public sealed partial class AssetLibrary
{
    public const string SpritePrefix = "Sprites/";
    public const string FontPrefix = "Fonts/";

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PixelFont> fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly Log? log;
    private Sprite? missing;

    private AssetLibrary(Log? log) => this.log = log;

    public Texture Atlas { get; private set; } = Texture.WhitePixel;

    public IReadOnlyDictionary<string, Sprite> Sprites => sprites;
    public IReadOnlyDictionary<string, PixelFont> Fonts => fonts;

    /// <summary>The errors met while loading, each "file:line: problem".</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The assets folder next to the program, or the nearest one above it (a source checkout).</summary>
    public static string? FindAssetsFolder(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
        }
        return null;
    }

    /// <summary>Loads sprites (assets/sprites), fonts (assets/fonts) and sounds (assets/sounds) under a folder.</summary>
    public static AssetLibrary Load(string assetsFolder, Log? log = null)
    {
        var lib = new AssetLibrary(log);
        var images = new List<PixelImage>();
        var fontDefs = new List<FontDefinition>();
        var spriteDir = Path.Combine(assetsFolder, "sprites");
        var palettePath = Path.Combine(spriteDir, "palette.txt");
        Dictionary<char, uint>? palette = null;
        lib.Try(palettePath, () => palette = SpriteSheetReader.ReadPalette(Display(palettePath), File.ReadAllText(palettePath)));
        if (palette is not null && Directory.Exists(spriteDir))
        {
            foreach (var file in Directory.GetFiles(spriteDir, "*.sprites").Order(StringComparer.Ordinal))
                lib.Try(file, () => images.AddRange(SpriteSheetReader.ReadSprites(Display(file), File.ReadAllText(file), palette)), images);
        }
        var fontDir = Path.Combine(assetsFolder, "fonts");
        if (Directory.Exists(fontDir))
        {
            foreach (var file in Directory.GetFiles(fontDir, "*.font").Order(StringComparer.Ordinal))
                lib.Try(file, () => fontDefs.Add(FontReader.Read(Display(file), File.ReadAllText(file))));
        }
        lib.Build(images, fontDefs);
        lib.LoadSounds(Path.Combine(assetsFolder, "sounds"));
        return lib;
    }

    /// <summary>A library from images and fonts already in memory (tests, tools).</summary>
    public static AssetLibrary FromImages(IReadOnlyList<PixelImage> images, IReadOnlyList<FontDefinition>? fontDefs = null, Log? log = null)
    {
        var lib = new AssetLibrary(log);
        lib.Build(images, fontDefs ?? []);
        return lib;
    }

    private static string Display(string path)
    {
        // "sprites/hero.sprites" reads better in a log line than the full path.
        var dir = Path.GetFileName(Path.GetDirectoryName(path)) ?? "";
        return dir.Length > 0 ? $"{dir}/{Path.GetFileName(path)}" : Path.GetFileName(path);
    }

    private void Try(string file, Action read, List<PixelImage>? rollback = null)
    {
        int mark = rollback?.Count ?? 0;
        try
        {
            read();
        }
        catch (AssetFormatException ex)
        {
            rollback?.RemoveRange(mark, rollback.Count - mark);
            Report(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"{Display(file)}: cannot be read: {ex.Message}");
        }
    }

    private void Report(string line)
    {
        Errors.Add(line);
        log?.Error(line);
    }

    private void Build(IReadOnlyList<PixelImage> images, IReadOnlyList<FontDefinition> fontDefs)
    {
        if (images.Any(TooBig))
        {
            foreach (var img in images.Where(TooBig)) Report($"sprite \"{img.Name}\" is {img.Width}x{img.Height}, more than the atlas can hold; left out");
            images = images.Where(i => !TooBig(i)).ToList();
        }
        var all = new List<PixelImage>(images);
        foreach (var f in fontDefs) all.AddRange(f.Glyphs.Select(g => g.Image));
        var (atlas, rects) = AtlasPacker.Pack(all);
        Atlas = atlas;
        for (int i = 0; i < images.Count; i++)
        {
            var img = images[i];
            if (sprites.ContainsKey(img.Name))
            {
                Report($"sprite \"{img.Name}\" is defined in two files; the first is kept");
                continue;
            }
            sprites[img.Name] = new Sprite(img.Name, atlas, rects[i], img.Pivot);
        }
        int k = images.Count;
        foreach (var def in fontDefs)
        {
            var font = new PixelFont(def.Name, atlas, def.Height, def.LineSpacing);
            foreach (var (c, img) in def.Glyphs)
                font.Add(c, new Glyph(rects[k++], img.Width + def.Spacing));
            fonts[def.Name] = font;
        }
    }

    private static bool TooBig(PixelImage i) => i.Width > AtlasPacker.MaxSize - 2 || i.Height > AtlasPacker.MaxSize - 2;

    /// <summary>A sprite by name, or null.</summary>
    public Sprite? FindSprite(string name) => sprites.GetValueOrDefault(name);

    /// <summary>A sprite by name; a missing one is one error line and a visible magenta square.</summary>
    public Sprite GetSprite(string name)
    {
        if (sprites.TryGetValue(name, out var s)) return s;
        if (reportedMissing.Add(name)) Report($"No sprite named \"{name}\".");
        return missing ??= MakeMissing();
    }

    public PixelFont? FindFont(string name) => fonts.GetValueOrDefault(name);

    /// <summary>The animation frames NAME_0, NAME_1, … in order, up to the first missing number (none: one error line).</summary>
    public List<Sprite> GetFrames(string name)
    {
        var frames = new List<Sprite>();
        while (sprites.TryGetValue($"{name}_{frames.Count}", out var s)) frames.Add(s);
        if (frames.Count == 0 && reportedMissing.Add(name + "_0")) Report($"No animation frames named \"{name}_0\".");
        return frames;
    }

    private static Sprite MakeMissing()
    {
        var t = new Texture(8, 8, "missing");
        Array.Fill(t.Pixels, Palette.Get('k').Packed);
        t.Apply();
        return new Sprite("missing", t, new RectInt(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));
    }

    /// <summary>Makes the assets reachable from game code: world resources by path, and this library as a service.</summary>
    public void RegisterInto(World world)
    {
        foreach (var (name, s) in sprites) world.Resources.RegisterAsset(SpritePrefix + name, s);
        foreach (var (name, f) in fonts) world.Resources.RegisterAsset(FontPrefix + name, f);
        RegisterSounds(world);
        world.Services.Register(this);
    }

    partial void LoadSounds(string folder);

    partial void RegisterSounds(World world);
}
