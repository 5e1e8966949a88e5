/*
 * Picks the next room of a growing level from the world's current room count and the counters on
 * the shared LevelGenerator. Create chooses the table, Place spawns a random template from it at
 * this point, and only then are the counters changed, so a failed placement costs no quota.
 */
using Recoil.Engine.Core;

namespace Recoil.Game.Core;

/// <summary>
/// A placement point inside a room: 0.1 s after its first frame it puts one room here and goes away,
/// so the level grows room by room until the generator's quota is met.
/// </summary>
public sealed class RoomPlacer : Behaviour
{
    public Template[] rooms = [];
    public Template[] endingRooms = [];
    public Template[] powerUpRooms = [];

    protected override void Start() => Invoke(nameof(Create), 0.1f);

    public void Create()
    {
        int n = World.CountWithTag(Tags.Room);
        var generator = World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>();
        if (generator is null)
        {
            World.Log.Error($"Room placer {Name} found no level generator.");
            return;
        }
        rooms = generator.rooms;
        endingRooms = generator.endingRooms;
        powerUpRooms = generator.powerUpRooms;
        if (!generator.canSpawn) return;

        if (n < generator.maxRooms)
        {
            // Drawn even when no power-up room is allowed, so dropping or moving it shifts every
            // later draw from this stream and changes what a seed builds.
            float roll = World.Random.Value;
            if (roll <= generator.chancePU && generator.maxPowerUpRooms > 0 && generator.created > 0)
            {
                if (!Place(powerUpRooms, "power-up")) return;
                World.Destroy(GameObject);
                // The power-up room raises the room count too; with 4 of 10 rooms, 5 of 11 still
                // leaves six to go.
                generator.maxRooms += 1;
                generator.maxPowerUpRooms -= 1;
                return;
            }
            if (!Place(rooms, "regular")) return;
            generator.created += 1;
        }
        else if (n == generator.maxRooms)
        {
            if (!Place(endingRooms, "ending")) return;
            // Later placers now stop at the canSpawn check, so the level gets one ending.
            generator.canSpawn = false;
        }
        else
        {
            return;
        }
        World.Destroy(GameObject);
    }

    private bool Place(Template[] table, string kind)
    {
        if (table.Length == 0)
        {
            World.Log.Error($"The level has no {kind} rooms to place.");
            return false;
        }
        var template = table[World.Random.Range(0, table.Length)];
        World.Spawn(template, Transform.Position);
        return true;
    }
}
