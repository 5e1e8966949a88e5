/*
 * Checks how a world finds objects by tag, name, type and child path, and when those answers
 * change. Spawns, tag changes and activation show at once, while a destroyed object stays visible
 * until the step that removes it.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;

namespace Recoil.Engine.Tests.Core;

public sealed class LookupTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private sealed class Marker : Behaviour;
    /// <summary>
    /// Never attached to an object, so a search for it must come back null.
    /// </summary>
    private sealed class Other : Behaviour;

    [Fact]
    public void Look_ups_by_tag_name_and_type_see_spawns_at_once_and_lose_destroys_at_the_end_of_the_frame()
    {
        var t = new Template("enemy", go =>
        {
            go.Tag = "Enemy";
            go.AddComponent<Marker>();
        });
        var a = run.World.Spawn(t);
        var b = run.World.Spawn(t);
        Assert.Equal(2, run.World.CountWithTag("Enemy"));
        // Both objects share a tag and a name; the single look-ups return the one spawned first.
        Assert.Same(a, run.World.FindWithTag("Enemy"));
        Assert.Same(a, run.World.Find("enemy"));
        Assert.NotNull(run.World.FindObjectOfType<Marker>());
        Assert.Null(run.World.FindObjectOfType<Other>());

        run.World.Destroy(a);
        // Still 2, because Destroy takes effect at the end of the frame.
        Assert.Equal(2, run.World.CountWithTag("Enemy"));
        run.Step();
        Assert.Same(b, run.World.FindWithTag("Enemy"));
        Assert.Single(run.World.FindAllWithTag("Enemy"));

        b.Tag = "Corpse";
        Assert.Null(run.World.FindWithTag("Enemy"));
        Assert.Same(b, run.World.FindWithTag("Corpse"));

        // An inactive object drops out of tag and type look-ups, unless the type search asks for
        // inactive ones too.
        b.SetActive(false);
        Assert.Null(run.World.FindWithTag("Corpse"));
        Assert.NotNull(run.World.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Null(run.World.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Type_look_ups_find_subclasses_through_their_base_types()
    {
        run.World.CreateObject("x").AddComponent<Marker>();
        Assert.NotNull(run.World.FindObjectOfType<Behaviour>());
    }

    [Fact]
    public void Children_are_found_by_name_and_path()
    {
        var t = new Template("hero", go =>
        {
            var hand = go.World.CreateChild(go, "WeaponHand");
            go.World.CreateChild(hand, "Gun").Tag = "Gun";
        });
        var hero = run.World.Spawn(t);
        Assert.Equal("Gun", hero.Find("WeaponHand/Gun")!.Tag);
        Assert.Equal("Gun", hero.Transform.FindDeep("Gun")!.GameObject.Name);
        // Find follows a path from the object's direct children, so a grandchild needs
        // "WeaponHand/Gun"; FindDeep searches further down by name alone.
        Assert.Null(hero.Find("Gun"));
    }
}
