/*
 * Checks how experience orbs move near the hero and where a hidden experience capsule ends up in a
 * level's rooms. Each test builds its own small world, with a bare tagged object, a floor with a
 * real hero, or a stack of rooms, steps it and measures positions. The capsule test turns a world
 * position into a room tile through TileAt.
 */
using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Progression;

namespace Recoil.Game.Tests.Progression;

public sealed class OrbTests : GameTest
{
    [Fact]
    public void An_orb_held_beside_the_hero_for_seconds_keeps_a_bounded_speed_and_survives_a_hit_stop()
    {
        using var run = new HeadlessRunner();
        // A hero without a catcher: the orb drifts onto it and is never collected.
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        var orb = run.World.CreateObject("Orb");
        // Starts close to the target, where a pull that grows with nearness would run out of
        // bounds soonest.
        orb.Transform.Position = new Vector3(0.3f, 0f, 0f);
        var e = orb.AddComponent<ExpBehaviour>();
        run.StepSeconds(5f);
        Assert.True(float.IsFinite(e.speed) && e.speed <= ExpBehaviour.MaxSpeed, $"speed {e.speed}");
        // With time stopped a frame lasts zero seconds, and a division by that length would turn
        // the position into infinity or NaN.
        run.World.Clock.TimeScale = 0f;
        run.Step(3);
        Assert.True(float.IsFinite(orb.Transform.Position.X) && float.IsFinite(orb.Transform.Position.Y), $"orb at {orb.Transform.Position}");
    }

    [Fact]
    public void Orbs_dropped_onto_the_standing_hero_do_not_lift_it()
    {
        using var run = new HeadlessRunner(seed: 4);
        GameContent.Register(run.World);
        // Chosen before the hero is spawned, so that it starts as the standard character.
        SelectablesManager.currentCharName = CharacterNames.Standard;
        var floor = run.World.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        // Centred at -0.25 with a height of 0.5, the floor has its top at exactly 0; the hero
        // starts 0.1 above and drops onto it.
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(6f, 0.5f);
        var hero = run.World.Spawn(HeroContent.Hero, new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        var touch = hero.GetComponent<PlayerTouch>()!;
        run.StepUntil(() => !touch.isSpawning && touch.grounded, 400, "the hero standing");
        // Lets the landing settle, so the height read next is the resting one.
        run.Step(10);
        float standing = hero.Transform.Position.Y;
        // A burst of orbs right at the hero's feet, as a kill next to it leaves them.
        for (int i = 0; i < 8; i++)
            run.World.Spawn(WorldObjectContent.OrbSmall, new Vector3(-0.1f + i * 0.03f, 0.05f, 0f), Quaternion.Identity);
        // Keeps the peak over all the frames, so a short hop that has ended by the last frame
        // still counts.
        float highest = standing;
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            highest = MathF.Max(highest, hero.Transform.Position.Y);
        }
        Assert.True(highest - standing < 0.02f, $"lifted {highest - standing:F3}");
    }

    [Fact]
    public void A_capsule_hiding_in_the_rooms_of_a_level_sits_in_open_space_on_every_seed()
    {
        int inTerrain = 0;
        var report = new List<string>();
        for (int seed = 1; seed <= 20; seed++)
        {
            using var run = new HeadlessRunner(seed);
            var catalog = LevelScenes.LoadRooms(run.World);
            // A shaft of narrowing rooms: ground across most of each room's bottom row and a chimney above.
            var narrow = catalog.Template(catalog.Find("cave_narrow")!, RoomTheme.Caves);
            // Stacks five rooms at heights 20 to 60, well away from the capsule's spawn point at
            // zero.
            for (int i = 0; i < 5; i++) run.World.Spawn(narrow, new Vector3(0f, 20f + 10f * i, 0f));
            var capsule = run.World.Spawn(WorldObjectContent.ExpCapsule, Vector3.Zero);
            var hider = capsule.GetComponent<OnDeathExp>()!;
            run.StepUntil(() => hider.setted, 30, "the capsule hidden");
            var tile = TileAt(run.World.FindAllWithTag(Tags.Room), capsule.Transform.Position);
            // A null tile means the capsule lies outside every room, which counts as a failure
            // just as terrain does.
            if (tile is not RoomTile.Empty)
            {
                inTerrain++;
                report.Add($"seed {seed}: {capsule.Transform.Position} in {tile?.ToString() ?? "no room"}");
            }
        }
        // Checked after all twenty seeds, so the message lists every bad position and not just the
        // first.
        Assert.True(inTerrain == 0, string.Join("; ", report));
    }

    /// <summary>The tile of the room that holds <paramref name="at"/>, or null outside every room.</summary>
    private static RoomTile? TileAt(GameObject[] rooms, Vector3 at)
    {
        foreach (var r in rooms)
        {
            if (r.GetComponent<RoomInfo>()?.layout is not { } layout) continue;
            var local = r.Transform.InverseTransformPoint(at);
            // Columns are centred on the room's origin: with a width of 5, a local X of 0 gives 0
            // + 2, the middle column.
            int col = (int)MathF.Round(local.X / RoomLayout.CellSize + (layout.Width - 1) * 0.5f);
            // Rows count up from the room's bottom edge. Floor sends a point just below it to -1,
            // which is rejected, where a plain cast would give row 0.
            int row = (int)MathF.Floor(local.Y / RoomLayout.CellSize);
            if (col < 0 || col >= layout.Width || row < 0 || row >= layout.Height) continue;
            return layout[col, row];
        }
        return null;
    }
}
