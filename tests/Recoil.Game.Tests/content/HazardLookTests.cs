using System.Numerics;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;

namespace Recoil.Game.Tests.Content;

/// <summary>What hurts on touch wears the warm colours, so a glance tells it from the stone and metal it sits on.</summary>
public sealed class HazardLookTests : GameTest
{
    [Fact]
    public void Spikes_are_drawn_mostly_in_the_warm_colours_of_what_hurts_not_in_the_worlds_greys()
    {
        using var run = Fixtures.WithContent(1);
        var spikes = run.World.Spawn(WorldObjectContent.Spikes, Vector3.Zero);
        var sprite = spikes.GetComponent<SpriteRenderer>()!.Sprite!;
        var warm = "789ab".Select(k => Palette.Get(k).Packed).ToHashSet();
        // The greys every world's tiles and the bunker's metal are drawn in.
        var grey = "12345".Select(k => Palette.Get(k).Packed).ToHashSet();
        int warmPixels = 0, greyPixels = 0;
        for (int y = sprite.Rect.Y; y < sprite.Rect.Bottom; y++)
        for (int x = sprite.Rect.X; x < sprite.Rect.Right; x++)
        {
            uint p = sprite.Texture.Pixels[y * sprite.Texture.Width + x];
            if (warm.Contains(p)) warmPixels++;
            else if (grey.Contains(p)) greyPixels++;
        }
        Assert.True(warmPixels > greyPixels, $"spikes: {warmPixels} warm pixels, {greyPixels} grey");
    }
}
