namespace Recoil.Game.Core;

/// <summary>What one cell of a room grid holds.</summary>
public enum RoomTile : byte
{
    Empty,
    Wall,
    Ground,
    Breakable,
    Bouncer,
    Lava,
    /// <summary>Solid like a wall, but slick: the hero slides on after each step.</summary>
    Ice,
}

/// <summary>The part a room plays in a level.</summary>
public enum RoomKind
{
    /// <summary>The first room of a level, where the hero arrives.</summary>
    Start,
    Regular,
    /// <summary>Closes the level; holds its exits.</summary>
    Ending,
    /// <summary>A bonus room with a weapon stand; does not use up the room quota.</summary>
    PowerUp,
    /// <summary>The level-up room.</summary>
    Shop,
}

/// <summary>Places a room marks for placers, spawns, pickups and exits.</summary>
public enum RoomMarkerKind
{
    Placer,
    HeroSpawn,
    EnemySpawn,
    Prop,
    Capsule,
    HeartCapsule,
    WeaponStand,
    Exit,
    SecretExit,
    TeleportPoint,
    EnemySpawner,
    Spikes,
    Teleporter,
    Gate,
    Boss,
    SetPiece,
    /// <summary>A door over the room's secret exit that stands open only to a fast run.</summary>
    LabsEntrance,
    /// <summary>An ambush squid: an enemy of its own, not a boss, that fires once at a hero passing above it.</summary>
    Squid,
}

/// <summary>A marked cell: column from the left, row from the bottom.</summary>
public readonly record struct RoomMark(RoomMarkerKind Kind, int Column, int Row);

/// <summary>
/// A room template read from its text file (format: assets/rooms/README.md). Rows count from the
/// bottom, so row 0 is the floor; the room's origin is the middle of its bottom edge.
/// </summary>
public sealed class RoomLayout
{
    /// <summary>Cells are 16 px, half a world unit.</summary>
    public const float CellSize = 0.5f;

    /// <summary>Every room is this many cells wide, so stacked rooms line up.</summary>
    public const int StandardWidth = 11;

    private readonly RoomTile[] tiles;

    internal RoomLayout(string name, RoomKind kind, int width, int height, RoomTile[] tiles, RoomMark[] marks, string source)
    {
        Name = name;
        Kind = kind;
        Width = width;
        Height = height;
        this.tiles = tiles;
        Marks = marks;
        Source = source;
    }

    public string Name { get; }
    public RoomKind Kind { get; }
    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<RoomMark> Marks { get; }

    /// <summary>The file it came from, for messages.</summary>
    public string Source { get; }

    /// <summary>The file's line of the grid's top row (1-based; 0 when not read from a file).</summary>
    public int GridFirstLine { get; init; }

    /// <summary>The file's line of a row (counted from the bottom).</summary>
    public int LineOf(int row) => GridFirstLine + Height - 1 - row;

    /// <summary>Waves of enemies the room releases when entered (0: not a wave room).</summary>
    public int Waves { get; init; }

    /// <summary>Enemies per wave, at least.</summary>
    public int EnemiesPerWave { get; init; }

    /// <summary>Enemies per wave, at most.</summary>
    public int EnemiesPerWaveMax { get; init; }

    /// <summary>Scene and index in the run's secret table of the secret exit, if the room has one.</summary>
    public string SecretLevel { get; init; } = "";

    public int SecretIndex { get; init; }

    /// <summary>The boss the room's 'B' mark holds (a template's name), or empty.</summary>
    public string Boss { get; init; } = "";

    /// <summary>The room is flooded: below its top two rows the hero swims (weak jumps, weak recoil, buoyed up).</summary>
    public bool Underwater { get; init; }

    public float WorldWidth => Width * CellSize;
    public float WorldHeight => Height * CellSize;

    public RoomTile this[int column, int row] =>
        (uint)column < (uint)Width && (uint)row < (uint)Height ? tiles[row * Width + column] : RoomTile.Empty;

    /// <summary>The middle of a cell, relative to the room's origin.</summary>
    public System.Numerics.Vector2 CellCentre(int column, int row) =>
        new((column - (Width - 1) * 0.5f) * CellSize, (row + 0.5f) * CellSize);

    /// <summary>Where the next room's origin goes for a placer in this column: on top of this room.</summary>
    public System.Numerics.Vector2 PlacerPoint(int column) => new((column - (Width - 1) * 0.5f) * CellSize, WorldHeight);

    /// <summary>Columns of the given row that a body can pass (no solid tile).</summary>
    public IEnumerable<int> OpenColumns(int row)
    {
        for (int c = 0; c < Width; c++)
            if (!IsSolid(this[c, row])) yield return c;
    }

    public static bool IsSolid(RoomTile t) => t is RoomTile.Wall or RoomTile.Ground or RoomTile.Breakable or RoomTile.Bouncer or RoomTile.Ice;

    public override string ToString() => Name;
}
