using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Enemies;

public sealed class PlayThroughTests : GameTest
{
    private static HeadlessRunner Runner(int seed = 2)
    {
        var run = new HeadlessRunner(seed);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        return run;
    }

    [Fact]
    public void A_bot_playing_level_one_one_for_four_thousand_frames_climbs_kills_meets_no_error_and_the_object_count_stays_bounded()
    {
        // A level whose layout this bot climbs past 20 units; many seeds stop it lower.
        using var run = Runner(seed: 10);
        run.LoadScene(LevelScenes.Level1);
        run.Step();
        var hero = run.World.FindWithTag(Tags.Player)!;
        hero.AddComponent<HeroBot>();
        var p = hero.GetComponent<PlayerTouch>()!;
        int maxObjects = 0;
        float highest = 0f;
        for (int i = 0; i < 4000; i++)
        {
            run.Step();
            maxObjects = Math.Max(maxObjects, run.World.ObjectCount);
            highest = MathF.Max(highest, hero.Transform.Position.Y);
            // The bot does not dodge: keep its hero alive so the run goes on for the whole test.
            if (p.hp < 2f) p.hp = 4f;
        }
        Assert.Empty(run.Errors);
        Assert.InRange(maxObjects, 1, 2500);
        // Jumps and recoil must carry the hero out of the first room (10 units tall) and on up.
        Assert.True(highest > 20f, $"the hero got no higher than {highest:F1}");
        Assert.True(GMBehaviour.instance!.killCount > 0, "no kill");
    }

    [Fact]
    public void A_bot_fighting_in_a_wave_room_kills_enemies_collects_experience_and_levels_up()
    {
        using var run = Runner();
        var catalog = LevelScenes.LoadRooms(run.World);
        var room = run.World.Spawn(catalog.Template(catalog.Find("cave_wave_pit")!, RoomTheme.Caves), Vector3.Zero);
        // Alone, not grown into a level: no placer, and a floor under its open bottom.
        run.World.Destroy(room.Find("Room placer"));
        var floor = run.World.CreateObject("Floor");
        floor.Tag = Tags.Ground;
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(6f, 0.5f);
        var hero = HeroScenes.EnsureHero(run.World, new Vector3(0f, 2.6f, 0f));
        hero.AddComponent<HeroBot>();
        var p = hero.GetComponent<PlayerTouch>()!;
        // One wave room pays less experience than a level: a shorter first level keeps the test
        // about the loop of kills, orbs and level-ups rather than about the room's yield.
        p.maxExp = 5f;
        var waves = room.GetComponentInChildren<RoomWaves>()!;
        var gm = run.World.Spawn(RunObjects.Controller, Vector3.Zero).GetComponent<GMBehaviour>()!;
        int maxObjects = 0;
        bool locked = false;
        float gained = 0f, lastExp = p.exp;
        for (int i = 0; i < 12000 && !(gm.killCount >= 3 && p.level > 1); i++)
        {
            run.Step();
            locked |= waves.roomLockers.Any(d => d.Enabled);
            maxObjects = Math.Max(maxObjects, run.World.ObjectCount);
            if (p.exp > lastExp) gained += p.exp - lastExp;
            lastExp = p.exp;
            // The bot does not dodge: keep its hero alive so the test is about the fight, not the bot.
            if (p.hp < 2f) p.hp = 4f;
        }
        Assert.Empty(run.Errors);
        Assert.True(locked, "the room never locked");
        Assert.True(gm.killCount >= 3, $"kills {gm.killCount}");
        // Run on a little so the last orbs can reach the catcher.
        for (int i = 0; i < 300; i++)
        {
            run.Step();
            if (p.exp > lastExp) gained += p.exp - lastExp;
            lastExp = p.exp;
        }
        Assert.True(gained > 0f, $"no experience: level {p.level}, exp {p.exp}");
        Assert.True(p.level > 1, $"still level {p.level} with {p.exp} experience");
        Assert.InRange(maxObjects, 1, 2500);
    }
}
