using Recoil.Engine.Assets;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;

namespace Recoil.Game.Tests.Content;

/// <summary>The hero against each world's look: told apart from it at a glance.</summary>
public sealed class HeroLookTests : GameTest
{
    [Fact]
    public void The_cursed_hero_stands_out_from_every_worlds_backdrop_and_stone_and_keeps_its_magenta()
    {
        using var run = new HeadlessRunner();
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        Sprite Find(string name) => run.World.Resources.LoadAsset<Sprite>(AssetLibrary.SpritePrefix + name) ?? throw new InvalidOperationException("no sprite " + name);

        var hero = Colours(Find(HeroContent.SpriteKey(CharacterNames.Cursed) + "_idle_0")).Where(c => c.Key != Palette.Get('0')).ToList();
        int heroPixels = hero.Sum(c => c.Value);

        foreach (var theme in Enum.GetValues<RoomTheme>())
        {
            string p = RoomArt.Prefix(theme);
            var backdrop = Colours(Find(p + "back")).MaxBy(c => c.Value).Key;
            var stone = Colours(Find(p + "wall"), Find(p + "ground"));
            int stonePixels = stone.Values.Sum();
            var stoneMain = stone.Where(c => c.Value >= stonePixels / 10).Select(c => c.Key).ToHashSet();
            // Most of the hero: clearly lighter than the backdrop (a contrast of 3 or more) and in none of the stone's main colours.
            int clear = hero.Where(c => Contrast(c.Key, backdrop) >= 3f && !stoneMain.Contains(c.Key)).Sum(c => c.Value);
            Assert.True(clear * 2 >= heroPixels, $"{theme}: only {clear} of the hero's {heroPixels} pixels stand out");
        }
        // Still the curse's colour, most of it.
        Assert.Equal(Palette.Get('k'), hero.MaxBy(c => c.Value).Key);
    }

    private static Dictionary<Color, int> Colours(params Sprite[] sprites)
    {
        var count = new Dictionary<Color, int>();
        foreach (var s in sprites)
            for (int y = s.Rect.Y; y < s.Rect.Y + s.Rect.Height; y++)
                for (int x = s.Rect.X; x < s.Rect.X + s.Rect.Width; x++)
                {
                    var c = s.Texture.GetPixel(x, y);
                    if (c.A8 == 0) continue;
                    count[c] = count.GetValueOrDefault(c) + 1;
                }
        return count;
    }

    /// <summary>The contrast ratio of two colours by their relative luminance (1 alike, 21 black on white).</summary>
    private static float Contrast(Color a, Color b)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
