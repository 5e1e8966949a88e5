/*
 * Turns the marker children of a built room into live content. Furnish walks them once: some marks
 * get a spawner component, others a template spawned beneath them through Child, and enemy spawn
 * points and teleporters are only gathered. After the walk the teleporters are linked in pairs,
 * and a layout with waves hands its spawn points to MakeWaveRoom, which adds the trigger area, the
 * doors and the RoomWaves that holds them. The room must already have its marks, since they are
 * the only source of positions. The two gathering lists are shared between calls on a thread, so
 * their contents last for one Furnish call only.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Enemies;

namespace Recoil.Game.Content;

/// <summary>
/// Fills a built room's marks with its world's enemies and furniture, and makes a wave room of a
/// room with waves: the whole room is the trigger, its top and bottom openings get doors.
/// </summary>
public static class RoomFurnishing
{
    /// <summary>
    /// Scratch lists reused from room to room. A thread-static field starts as null on each thread,
    /// so Furnish creates them on first use instead of in an initializer.
    /// </summary>
    [ThreadStatic] private static List<GameObject>? spawnPoints;
    [ThreadStatic] private static List<TeleportBehaviour>? teleporters;

    public static void Furnish(GameObject room, RoomLayout layout, RoomTheme theme)
    {
        var world = room.World;
        var points = spawnPoints ??= new List<GameObject>();
        var pads = teleporters ??= new List<TeleportBehaviour>();
        // Cleared here as well as at the end, so marks left by a call that threw halfway cannot
        // leak into this room.
        points.Clear();
        pads.Clear();
        var children = room.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var mark = children[i].GameObject;
            // Bounce pads are solid only for a hero coming down on them from a jump.
            if (mark.CompareTag(Tags.Rimbalzino) && mark.GetComponent<BouncerBehaviour>() is null) mark.AddComponent<BouncerBehaviour>();
            var m = mark.GetComponent<RoomMarker>();
            if (m is null) continue;
            switch (m.kind)
            {
                case RoomMarkerKind.EnemySpawn:
                    // Only gathered: without waves in the layout these points are dropped at the
                    // end and bring no enemy.
                    points.Add(mark);
                    break;
                case RoomMarkerKind.EnemySpawner:
                    var s = mark.AddComponent<EnemySpawner>();
                    // Takes the roster for single spawners; the wave room asks for the same theme
                    // with waves: true.
                    s.enemies = EnemyContent.RosterFor(theme, waves: false);
                    s.repeatTime = 0;
                    break;
                case RoomMarkerKind.Prop:
                    Child(mark, WorldObjectContent.Crate);
                    break;
                case RoomMarkerKind.Capsule:
                    Child(mark, WorldObjectContent.PlacedCapsule);
                    break;
                case RoomMarkerKind.HeartCapsule:
                    Child(mark, WorldObjectContent.PlacedHeartCapsule);
                    break;
                case RoomMarkerKind.Spikes:
                    Child(mark, WorldObjectContent.Spikes);
                    break;
                case RoomMarkerKind.WeaponStand:
                    Child(mark, WeaponStandContent.Stand);
                    break;
                case RoomMarkerKind.Gate:
                    Child(mark, WorldObjectContent.Gate);
                    break;
                case RoomMarkerKind.LabsEntrance:
                    LabsEntrance(room, mark);
                    break;
                case RoomMarkerKind.Boss:
                    EnemyContent.FurnishBossRoom(room, layout, mark);
                    break;
                case RoomMarkerKind.SetPiece:
                    // A theme without a set piece gives null, and the mark then stays empty.
                    if (SetPieceContent.For(theme) is { } piece) Child(mark, piece);
                    break;
                case RoomMarkerKind.Squid:
                    var ambush = mark.AddComponent<EnemySpawner>();
                    ambush.enemies = [EnemyContent.Squid];
                    ambush.repeatTime = 0;
                    break;
                case RoomMarkerKind.Teleporter:
                    // The template must carry a TeleportBehaviour, because the list is
                    // dereferenced later without a null check.
                    pads.Add(Child(mark, WorldObjectContent.Teleporter).GetComponent<TeleportBehaviour>()!);
                    break;
            }
        }
        // Reading order (top row first, left to right) pairs them.
        pads.Sort(static (a, b) =>
        {
            var pa = a.Transform.LocalPosition;
            var pb = b.Transform.LocalPosition;
            int byRow = pb.Y.CompareTo(pa.Y);
            return byRow != 0 ? byRow : pa.X.CompareTo(pb.X);
        });
        // Neighbours in the list point at each other. With three pads, 0 and 1 are linked and 2
        // stays without a partner, because i + 1 must still be inside the list.
        for (int i = 0; i + 1 < pads.Count; i += 2)
        {
            pads[i].linkedTp = pads[i + 1];
            pads[i + 1].linkedTp = pads[i];
        }
        // Runs after the loop because it needs the full list of points and adds children to the
        // room being walked. Waves without a spawn point make no wave room, so no doors either.
        if (layout.Waves > 0 && points.Count > 0) MakeWaveRoom(room, layout, points, theme);
        points.Clear();
        pads.Clear();
    }

    // The door stands on its mark and the cell above; the secret exit beside it is live only once the door opens.
    private static void LabsEntrance(GameObject room, GameObject mark)
    {
        var door = Child(mark, WorldObjectContent.LabsDoor);
        // Half a cell up is the middle of the two cells the door covers. It has to follow Child,
        // which sets the local position to zero.
        door.Transform.LocalPosition = new Vector3(0f, RoomLayout.CellSize * 0.5f, 0f);
        // A room without a secret exit, or an exit without a collider, leaves null here, and the
        // door is handed that null.
        var exit = room.Find(RoomBuilder.MarkerName(RoomMarkerKind.SecretExit))?.GetComponent<Collider>();
        if (exit is not null) exit.Enabled = false;
        door.GetComponent<LaboratoriesEntranceBehaviour>()!.collact = exit;
    }

    private static GameObject Child(GameObject mark, Template t)
    {
        var go = mark.World.Spawn(t, mark.Transform.Position, Quaternion.Identity, mark.Transform);
        // Puts the object exactly on its mark, whatever position the spawn left it with.
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }

    private static void MakeWaveRoom(GameObject room, RoomLayout layout, List<GameObject> points, RoomTheme theme)
    {
        var world = room.World;
        var area = world.CreateChild(room, "Wave area");
        // The room's origin is the middle of its bottom edge.
        area.Transform.LocalPosition = new Vector3(0f, layout.WorldHeight * 0.5f, 0f);
        area.Layer = ProjectSettings.Layer.Zone;
        var box = area.AddComponent<BoxCollider>();
        // Inside the walls and a cell short of the floor and ceiling, so the hero is well in before it locks.
        box.Size = new Vector2(layout.WorldWidth - 2f * RoomLayout.CellSize, layout.WorldHeight - 2f * RoomLayout.CellSize);
        box.IsTrigger = true;
        var doors = new List<Collider>();
        AddDoors(room, layout, 0, doors);
        AddDoors(room, layout, layout.Height - 1, doors);
        var waves = area.AddComponent<RoomWaves>();
        waves.waves = layout.Waves;
        waves.enemiesPerWaveMin = Math.Max(0, layout.EnemiesPerWave);
        // The upper bound never falls below EnemiesPerWave: 4 with a maximum of 0 gives 4 to 4,
        // and 4 with a maximum of 7 gives 4 to 7.
        waves.enemiesPerWaveMax = Math.Max(layout.EnemiesPerWave, layout.EnemiesPerWaveMax);
        // Must be a copy: the list is the shared scratch list, and Furnish empties it right after
        // this method returns.
        waves.enemySpawnPoints = points.ToArray();
        waves.enemyList = EnemyContent.RosterFor(theme, waves: true);
        waves.roomLockers = doors.ToArray();
        waves.enemySpawnParticles = EffectContent.SpawnPuff;
    }

    private static void AddDoors(GameObject room, RoomLayout layout, int row, List<Collider> doors)
    {
        // One door per open column, so a closed row adds none.
        foreach (int col in layout.OpenColumns(row))
        {
            var c = layout.CellCentre(col, row);
            var door = room.World.Spawn(WorldObjectContent.Door, Vector3.Zero, Quaternion.Identity, room.Transform);
            door.Transform.LocalPosition = new Vector3(c.X, c.Y, 0f);
            var collider = door.GetComponent<Collider>()!;
            // Doors start passable; RoomWaves receives these colliders as its roomLockers.
            collider.Enabled = false;
            doors.Add(collider);
        }
    }
}
