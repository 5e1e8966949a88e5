/*
 * Checks how experience orbs are dropped and how they move. Dropper spawns an object with
 * OnDeathExp, whose Die call spawns small and big orbs that the tests count by tag. Capsules also
 * depend on the hero's level and on the level and broken count held by GMBehaviour, so those tests
 * create both objects before the capsule. The last two tests place a hero near an orb, with and
 * without a stealer, and watch the orb's position and speed.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Progression;

namespace Recoil.Game.Tests.Progression;

public sealed class ExperienceTests : GameTest, IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each has its own world,
    /// which Dispose ends.
    /// </summary>
    private readonly HeadlessRunner run = new(seed: 21);

    public void Dispose() => run.Dispose();

    private readonly Template little = new("Little", go => go.Tag = "Little");
    private readonly Template big = new("Big", go => go.Tag = "Big");

    private OnDeathExp Dropper(int littleXP, int bigXP, bool capsule = false)
    {
        var go = run.World.Spawn(new Template("Dropper", g =>
        {
            var d = g.AddComponent<OnDeathExp>();
            d.littleXP = littleXP;
            d.bigXP = bigXP;
            d.littleObjXP = little;
            d.bigObjXP = big;
            d.isCapsule = capsule;
            d.tutorial = capsule;
        }));
        // A step passes before the object is handed back, so the component has been through a
        // frame before a test calls Die.
        run.Step();
        return go.GetComponent<OnDeathExp>()!;
    }

    /// <summary>
    /// For the cursed hero 2 small orbs become 3, but 0 big ones stay 0; with 1 and 1 both become
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("STANDARD", 2, 0, 2, 0)]
    [InlineData("CURSED", 2, 0, 3, 0)]
    [InlineData("CURSED", 1, 1, 2, 2)]
    public void The_cursed_hero_gets_one_more_small_orb_and_one_more_big_one_only_where_there_was_one(string hero, int l, int b, int expLittle, int expBig)
    {
        SelectablesManager.currentCharName = hero;
        Dropper(l, b).Die();
        Assert.Equal(expLittle, run.World.CountWithTag("Little"));
        Assert.Equal(expBig, run.World.CountWithTag("Big"));
    }

    [Fact]
    public void A_capsule_grows_with_the_heros_level_and_counts_as_broken()
    {
        var gmGo = run.World.CreateObject("GM");
        gmGo.Tag = Tags.GM;
        var gm = gmGo.AddComponent<GMBehaviour>();
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        hero.AddComponent<PlayerTouch>().level = 3;
        Dropper(1, 0, capsule: true).Die();
        // The hero's level is added to the capsule's own amount: 1 + 3 = 4.
        Assert.Equal(4, run.World.CountWithTag("Little"));
        Assert.Equal(1, gm.destroyedCanister);
    }

    /// <summary>
    /// With currentLevel 2 and nothing broken yet the change happens. Once one is broken, a hero of
    /// level 1 gets no omega but one of level 3 does. With currentLevel 1 even a level 3 hero gets
    /// none.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, true)]
    [InlineData(2, 1, 1, false)]
    [InlineData(2, 1, 3, true)]
    [InlineData(1, 0, 3, false)]
    public void A_capsule_becomes_the_omega_pickup_on_the_first_break_after_level_one_or_for_a_strong_hero_on_level_two(int currentLevel, int broken, int heroLevel, bool omega)
    {
        var gmGo = run.World.CreateObject("GM");
        gmGo.Tag = Tags.GM;
        var gm = gmGo.AddComponent<GMBehaviour>();
        gm.currentLevel = currentLevel;
        gm.destroyedCanister = broken;
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        hero.AddComponent<PlayerTouch>().level = heroLevel;
        var capsule = run.World.Spawn(new Template("Capsule", g =>
        {
            var d = g.AddComponent<OnDeathExp>();
            d.isCapsule = true;
            d.omega = new Template("Omega", o => o.Tag = "Omega");
        }));
        // Die is not called here: the capsule is replaced as it comes into play, and one that is
        // not replaced must still exist.
        run.Step();
        Assert.Equal(omega, capsule.IsDestroyed);
        Assert.Equal(omega ? 1 : 0, run.World.CountWithTag("Omega"));
    }

    private (GameObject hero, PlayerTouch p) Hero(Vector3 at)
    {
        var hero = run.World.CreateObject("Hero");
        hero.Tag = Tags.Player;
        hero.Transform.Position = at;
        return (hero, hero.AddComponent<PlayerTouch>());
    }

    [Fact]
    public void An_orb_drifts_to_a_hero_close_by_and_speeds_up()
    {
        var (hero, _) = Hero(new Vector3(0.4f, 0f, 0f));
        var orb = run.World.Spawn(new Template("Orb", g => g.AddComponent<ExpBehaviour>())).GetComponent<ExpBehaviour>()!;
        run.Step(2);
        // The speed starts at 1, so a higher value shows that the orb is accelerating, and a
        // positive X that it is moving towards the hero.
        Assert.True(orb.speed > 1f);
        Assert.True(orb.Transform.Position.X > 0f);
        _ = hero;
    }

    [Fact]
    public void Orbs_far_from_a_stealer_stay_put_even_next_to_the_hero()
    {
        // The hero is nearer than the 0.4 units that attract an orb in the test above, so it is
        // the stealer's presence that keeps this one still.
        Hero(new Vector3(0.2f, 0f, 0f));
        var stealer = run.World.CreateObject("Stealer");
        stealer.Transform.Position = new Vector3(10f, 0f, 0f);
        stealer.AddComponent<ExpStealer>();
        var orb = run.World.Spawn(new Template("Orb", g => g.AddComponent<ExpBehaviour>())).GetComponent<ExpBehaviour>()!;
        run.Step(30);
        Assert.Equal(Vector3.Zero, orb.Transform.Position);
        Assert.Equal(1f, orb.speed);
    }
}
