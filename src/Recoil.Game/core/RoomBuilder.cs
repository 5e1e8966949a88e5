/*
 * Makes the template from which a room's objects are built, combining the layout's cells and marks
 * with sprites found by name. Build works out the terrain masks at once, while the callback it
 * hands to the template does the rest later: picture, merged terrain, single-cell objects, marks,
 * then Furnish. Terrain, Cell, Picture and Marker each add one kind of piece below the root.
 * Missing art leaves pieces undrawn but keeps their colliders, so a builder without any art still
 * gives a room with its full shape.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Enemies;

namespace Recoil.Game.Core;

/// <summary>
/// Turns a room layout into a template: a root tagged "Room" with the room's picture, its terrain
/// merged into few solid pieces on the "Default" layer, one object per breakable block, bounce pad
/// and lava strip, and a child per marked place (placers, spawns, pickups, exits).
/// </summary>
public sealed class RoomBuilder(RoomArt? art, Func<string, Sprite?> findSprite)
{
    /// <summary>Fills a built room's marks with enemies, furniture and wave logic (the world's own content).</summary>
    public Action<GameObject, RoomLayout, RoomTheme>? Furnish { get; init; }

    /// <summary>What a breakable block leaves when it breaks: its sound and its debris.</summary>
    public Recoil.Engine.Audio.AudioClip? BlockSound { get; init; }
    /// <summary>
    /// The same template goes to every block of a room, as does BlockSound; leaving either null
    /// leaves the matching DestroyableBehaviour reference unset, which RequiredReferences reports.
    /// </summary>
    public Template? BlockParticles { get; init; }

    public const int DefaultLayer = 0;

    /// <summary>The physics material the hero slides on.</summary>
    public const string IceMaterial = "Ice";

    /// <summary>Drawn behind everything else of the level.</summary>
    public const int PictureOrder = -100;

    /// <summary>
    /// RoomCatalog keeps the result per room name and theme, so changing Furnish or the block
    /// effects takes a new builder, and templates already cached keep the old one.
    /// </summary>
    public Template Build(RoomLayout room, RoomTheme theme)
    {
        // The masks depend on the layout alone, so they are computed here and captured by the
        // callback instead of being worked out again whenever it runs.
        var walls = TerrainShape.Mask(room, RoomTile.Wall);
        var ground = TerrainShape.Mask(room, RoomTile.Ground);
        var lavaCells = TerrainShape.Mask(room, RoomTile.Lava);
        // Lava and ice are absent from many layouts; these flags keep the callback from adding an
        // empty terrain object for them.
        bool hasLava = lavaCells.Cast<bool>().Any(x => x);
        var iceCells = TerrainShape.Mask(room, RoomTile.Ice);
        bool hasIce = iceCells.Cast<bool>().Any(x => x);
        return new Template(room.Name, root =>
        {
            // Sprites are looked up when a room is built, so rooms may be registered before the art loads.
            var world = root.World;
            // Null without a RoomArt or when the theme's tiles are missing; the room then gets no
            // picture child.
            var picture = art?.Picture(room, theme);
            // A theme without its own block falls back to the cave one: Hot tries "hot_block",
            // then "cave_block".
            var block = findSprite(RoomArt.Prefix(theme) + "block") ?? findSprite("cave_block");
            var pad = findSprite("bounce_pad");
            var lava = findSprite("lava_0");
            var exit = findSprite("exit_rope");
            var secretExit = findSprite("exit_secret");
            root.Layer = DefaultLayer;
            // Keeps the layout on the built root, so code that holds the room object can get back
            // to its data.
            root.AddComponent<RoomInfo>().layout = room;
            if (picture is not null)
            {
                var view = world.CreateChild(root, "Picture");
                var r = view.AddComponent<SpriteRenderer>();
                r.Sprite = picture;
                r.SortingOrder = PictureOrder;
            }

            // Walls and ground are separate objects because the tag belongs to the whole object,
            // and the two need different tags.
            Terrain(root, "Walls", Tags.Wall, room, RoomTile.Wall, walls, trigger: false);
            Terrain(root, "Ground", Tags.Ground, room, RoomTile.Ground, ground, trigger: false);
            if (hasIce)
            {
                // Tagged as wall: the hero stands on it as on any wall, and slides on its material.
                var slick = Terrain(root, "Ice", Tags.Wall, room, RoomTile.Ice, iceCells, trigger: false);
                // The material is set on the collider that Terrain has just added, so this must
                // follow that call.
                slick.GetComponent<Recoil.Engine.Physics.Collider>()!.MaterialName = IceMaterial;
            }
            if (room.Underwater) Recoil.Game.Player.UnderwaterZone.Add(root, room);
            if (hasLava)
            {
                // A trigger, so bodies pass into the lava instead of standing on it.
                var pool = Terrain(root, "Lava", "Lava", room, RoomTile.Lava, lavaCells, trigger: true);
                // The room picture paints lava cells as plain background, so the visible lava is
                // added cell by cell. Order -50 puts it above the picture at -100 and below blocks
                // at 0.
                for (int c = 0; c < room.Width; c++)
                    for (int rr = 0; rr < room.Height; rr++)
                        if (room[c, rr] == RoomTile.Lava) Picture(Cell(pool, "Lava tile", room, c, rr), lava, -50);
            }

            for (int row = 0; row < room.Height; row++)
            {
                for (int col = 0; col < room.Width; col++)
                {
                    // Just the two kinds that need an object per cell are handled here; wall,
                    // ground, ice and lava were merged above, and empty cells need nothing.
                    switch (room[col, row])
                    {
                        case RoomTile.Breakable:
                            var b = Cell(root, "Block", room, col, row);
                            // A block is its own object so that it can break alone. The room
                            // picture shows background in its cell, which is what remains to be
                            // seen afterwards.
                            b.Tag = Tags.Distruttibile;
                            var breaks = b.AddComponent<DestroyableBehaviour>();
                            breaks.deathSound = BlockSound;
                            breaks.deathParticles = BlockParticles;
                            TerrainShape.AddBox(b, RoomLayout.CellSize, RoomLayout.CellSize);
                            Picture(b, block, 0);
                            break;
                        case RoomTile.Bouncer:
                            var p = Cell(root, "Bounce pad", room, col, row);
                            p.Tag = Tags.Rimbalzino;
                            TerrainShape.AddBox(p, RoomLayout.CellSize, RoomLayout.CellSize);
                            Picture(p, pad, 0);
                            break;
                    }
                }
            }

            // Marks come before Furnish because it fills the objects they create.
            foreach (var mark in room.Marks) Marker(root, room, mark, exit, secretExit);
            Furnish?.Invoke(root, room, theme);
        }) { Tag = Tags.Room };
    }

    /// <summary>
    /// Adds one child whose collider covers all cells of one kind. The tag and the trigger flag
    /// apply to the whole piece, so cells that must behave differently need another call.
    /// </summary>
    private static GameObject Terrain(GameObject root, string name, string tag, RoomLayout room, RoomTile kind, bool[,] cells, bool trigger)
    {
        var go = root.World.CreateChild(root, name);
        go.Tag = tag;
        go.Layer = DefaultLayer;
        TerrainShape.AddCells(go, room, kind, cells, trigger);
        return go;
    }

    /// <summary>
    /// Adds a child centred on a grid cell, with row 0 at the bottom of the room. The position is
    /// local, so the parent must sit at the room's origin for the cell to line up.
    /// </summary>
    private static GameObject Cell(GameObject parent, string name, RoomLayout room, int col, int row)
    {
        var go = parent.World.CreateChild(parent, name);
        go.Layer = DefaultLayer;
        var c = room.CellCentre(col, row);
        // Children of the lava strip sit relative to it; the strip itself sits at the room's origin.
        go.Transform.LocalPosition = new Vector3(c.X, c.Y, 0f);
        return go;
    }

    private static void Picture(GameObject go, Sprite? sprite, int order)
    {
        // Without a sprite no renderer is added, and the object keeps working unseen.
        if (sprite is null) return;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
    }

    private static void Marker(GameObject root, RoomLayout room, RoomMark mark, Sprite? exit, Sprite? secretExit)
    {
        var world = root.World;
        var go = world.CreateChild(root, MarkerName(mark.Kind));
        // A placer's position is worked out from its column alone, by PlacerPoint; other marks sit
        // at the centre of their cell.
        var at = mark.Kind == RoomMarkerKind.Placer ? room.PlacerPoint(mark.Column) : room.CellCentre(mark.Column, mark.Row);
        go.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
        // Set for every mark, including kinds the switch below passes over: those stay bare named
        // children that Furnish can recognise by kind.
        go.AddComponent<RoomMarker>().kind = mark.Kind;
        switch (mark.Kind)
        {
            case RoomMarkerKind.Placer:
                go.AddComponent<RoomPlacer>();
                break;
            case RoomMarkerKind.Exit:
                go.Tag = Tags.Rope;
                // prefixLevel keeps its empty default, which GoToNextLevel takes as an exit to the
                // next main level.
                go.AddComponent<GoToNextLevel>();
                // Must be a trigger, as GoToNextLevel acts on trigger events; it spans two cells
                // each way, more than the marked cell.
                TerrainShape.AddBox(go, RoomLayout.CellSize * 2f, RoomLayout.CellSize * 2f, trigger: true);
                Picture(go, exit, 5);
                break;
            case RoomMarkerKind.SecretExit:
                go.Tag = Tags.Rope;
                var secret = go.AddComponent<GoToNextLevel>();
                // A non-empty name is what turns the exit into a secret one. The reader refuses an
                // 'S' mark in a room file without a "secret:" line, so rooms read from files have
                // it here.
                secret.prefixLevel = room.SecretLevel;
                secret.prefixInt = room.SecretIndex;
                TerrainShape.AddBox(go, RoomLayout.CellSize * 2f, RoomLayout.CellSize * 2f, trigger: true);
                Picture(go, secretExit, 5);
                break;
            case RoomMarkerKind.TeleportPoint:
                go.Tag = "TPPoint";
                break;
        }
    }

    /// <summary>
    /// Object names for the scene tree; a kind without an entry falls back to its enum name, so a
    /// new kind works before it is listed.
    /// </summary>
    public static string MarkerName(RoomMarkerKind kind) => kind switch
    {
        RoomMarkerKind.Placer => "Room placer",
        RoomMarkerKind.HeroSpawn => "Spawn point",
        RoomMarkerKind.EnemySpawn => "Enemy spawn",
        RoomMarkerKind.Prop => "Prop",
        RoomMarkerKind.Capsule => "Capsule",
        RoomMarkerKind.HeartCapsule => "Heart capsule",
        RoomMarkerKind.WeaponStand => "Weapon stand",
        RoomMarkerKind.Exit => "Exit",
        RoomMarkerKind.SecretExit => "Secret exit",
        RoomMarkerKind.TeleportPoint => "TP point",
        RoomMarkerKind.EnemySpawner => "Enemy spawner",
        RoomMarkerKind.Boss => "Boss spawn",
        RoomMarkerKind.Spikes => "Spikes",
        RoomMarkerKind.Teleporter => "Teleporter",
        RoomMarkerKind.Gate => "Gate",
        RoomMarkerKind.SetPiece => "Set piece",
        RoomMarkerKind.LabsEntrance => "Laboratories entrance",
        RoomMarkerKind.Squid => "Squid",
        _ => kind.ToString(),
    };
}
