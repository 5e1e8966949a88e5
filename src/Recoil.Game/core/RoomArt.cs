using System.Numerics;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Core;

/// <summary>
/// Draws a room's walls, ground and background into one picture, so a room costs one sprite instead
/// of two hundred. Pictures are made once per room and theme and shared by every copy.
/// </summary>
public sealed class RoomArt(Func<string, Sprite?> findSprite)
{
    public const int TilePixels = 16;

    private readonly Dictionary<(string, RoomTheme), Sprite> pictures = new();

    public static string Prefix(RoomTheme theme) => theme switch
    {
        RoomTheme.Hot => "hot_",
        RoomTheme.Sea => "sea_",
        RoomTheme.Cold => "cold_",
        RoomTheme.Limbo => "limbo_",
        RoomTheme.Greed => "greed_",
        RoomTheme.Bunker => "bunker_",
        RoomTheme.Lab => "lab_",
        _ => "cave_",
    };

    /// <summary>The room's picture, pivot at the middle of its bottom edge; null when the tiles are missing.</summary>
    public Sprite? Picture(RoomLayout room, RoomTheme theme)
    {
        if (pictures.TryGetValue((room.Name, theme), out var done)) return done;
        string p = Prefix(theme);
        var wall = findSprite(p + "wall");
        var ground = findSprite(p + "ground");
        var groundTop = findSprite(p + "ground_top") ?? ground;
        var back = findSprite(p + "back");
        // A flooded room shows its water behind everything; ice is the same in every theme.
        if (room.Underwater && findSprite(p + "water") is { } water) back = water;
        if (wall is null || ground is null || groundTop is null || back is null) return null;
        var ice = findSprite("ice") ?? wall;

        var texture = new Texture(room.Width * TilePixels, room.Height * TilePixels, $"room {room.Name} {theme}");
        for (int row = 0; row < room.Height; row++)
        {
            for (int col = 0; col < room.Width; col++)
            {
                var tile = room[col, row] switch
                {
                    RoomTile.Wall => wall,
                    RoomTile.Ice => ice,
                    RoomTile.Ground => RoomLayout.IsSolid(room[col, row + 1]) ? ground : groundTop,
                    _ => back,
                };
                Blit(tile, texture, col * TilePixels, (room.Height - 1 - row) * TilePixels);
            }
        }
        texture.Apply();
        var sprite = new Sprite(texture.Name, texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0f));
        pictures[(room.Name, theme)] = sprite;
        return sprite;
    }

    private static void Blit(Sprite tile, Texture into, int x, int y)
    {
        var src = tile.Texture;
        var r = tile.Rect;
        int w = Math.Min(r.Width, TilePixels), h = Math.Min(r.Height, TilePixels);
        for (int dy = 0; dy < h; dy++)
            Array.Copy(src.Pixels, (r.Y + dy) * src.Width + r.X, into.Pixels, (y + dy) * into.Width + x, w);
    }
}
