/*
 * Runs short scripts of world operations and compares the world's root list with what the objects
 * themselves report. Play turns each script step into a call on the world and records the object
 * it made under its script name, and the tests then look at Roots, the name index and the
 * destroyed flags. Since destroys wait for a step or a load, a script can change parents between
 * the request and its effect. The last test does without scripts and checks order over hundreds of
 * objects.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;

namespace Recoil.Engine.Tests.Core;

/// <summary>The world's top-level objects and its look-ups under every order of spawning, parenting and destroying.</summary>
public sealed class RootListTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    /// <summary>
    /// Destroyed objects stay in here, so the tests can check that the world has let go of them.
    /// </summary>
    private readonly Dictionary<string, GameObject> made = new();

    /// <summary>
    /// An empty scene to load, so that what remains afterwards are only the survivors.
    /// </summary>
    public RootListTests() => run.World.RegisterScene("Empty", _ => { });

    public void Dispose() => run.Dispose();

    // A template with a child of its own, as most spawned things have.
    private static readonly Template WithChild = new("T", go => go.World.CreateChild(go, go.Name + ".child"));

    /// <summary>Runs "verb Name [Other]" steps separated by ';'.</summary>
    private void Play(string script)
    {
        var w = run.World;
        foreach (var raw in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var a = raw.Split(' ');
            // Looks an operand up by its position in the step. The name must come from an earlier
            // step, or the dictionary throws and the test fails.
            GameObject Get(int i) => made[a[i]];
            switch (a[0])
            {
                case "create": made[a[1]] = w.CreateObject(a[1]); break;
                case "createIn": made[a[1]] = w.CreateObject(a[1], Get(2).Transform); break;
                case "child": made[a[1]] = w.CreateChild(Get(2), a[1]); break;
                case "spawn":
                    var s = w.Spawn(WithChild, Vector3.Zero, Quaternion.Identity, a.Length > 2 ? Get(2).Transform : null);
                    // Renamed only after the spawn, so the template's child keeps the name built
                    // from the template's, and the name index has to follow the change. The child
                    // itself is not recorded in made.
                    s.Name = a[1];
                    made[a[1]] = s;
                    break;
                case "parent": Get(1).Transform.SetParent(Get(2).Transform); break;
                case "unparent": Get(1).Transform.SetParent(null); break;
                // Only requests the destroy. In "child B A; destroy A; unparent B; step" B leaves
                // A in time and lives on as a root.
                case "destroy": w.Destroy(Get(1)); break;
                case "keep": Get(1).SurvivesSceneLoad = true; break;
                case "step": run.Step(); break;
                case "load": w.LoadSceneImmediately("Empty"); break;
                default: throw new ArgumentException(raw);
            }
        }
    }

    [Theory]
    [InlineData("create A; spawn S A", "A")]
    [InlineData("create A; spawn S A; destroy S; step", "A")]
    [InlineData("create A; spawn S; parent S A; destroy A; step", "")]
    [InlineData("create A; createIn B A; unparent B", "A,B")]
    [InlineData("create A; child B A; unparent B; keep A; load", "A")]
    [InlineData("create A; create B; parent B A; unparent B; parent B A; step", "A")]
    [InlineData("create A; create B; create C; destroy A; step; create D", "B,C,D")]
    [InlineData("create A; create B; parent A B; unparent A", "B,A")]
    [InlineData("create A; child B A; destroy B; unparent B; step", "A")]
    [InlineData("create A; child B A; destroy A; unparent B; step", "B")]
    [InlineData("spawn S; destroy S; step; spawn R", "R")]
    [InlineData("create A; child B A; child C B; parent C A; destroy B; step", "A")]
    public void The_top_level_list_holds_exactly_the_live_objects_without_a_parent(string script, string roots)
    {
        Play(script);
        // Compares order as well as content: in "create A; create B; parent A B; unparent A" the
        // list reads "B,A", since A left it and came back at the end.
        Assert.Equal(roots, string.Join(",", run.World.Roots.Select(r => r.Name)));
        // Worked out from each object's own state, not from the root list, so the two can disagree
        // if the list misses a change.
        var expected = made.Values.Where(go => !go.IsDestroyed && go.Transform.Parent is null).ToHashSet();
        Assert.True(expected.SetEquals(run.World.Roots), "every live object without a parent, and nothing else");
        Assert.All(made.Values.Where(go => go.IsDestroyed), go => Assert.DoesNotContain(go, run.World.Roots));
        // The name index follows the same orders: it holds the live object and drops a destroyed one.
        foreach (var (name, go) in made) Assert.Equal(!go.IsDestroyed, run.World.Index.WithName(name).Contains(go));
    }

    [Fact]
    public void A_child_made_top_level_dies_with_the_scene_and_a_kept_root_keeps_its_children()
    {
        Play("create Hero; keep Hero; child Hand Hero; child Drop Hero; unparent Drop; load");
        // Once unparented, Drop is a root without the keep flag of its own, so the load takes it.
        // Hand survives through Hero, which leaves two objects.
        Assert.True(made["Drop"].IsDestroyed);
        Assert.False(made["Hand"].IsDestroyed);
        Assert.Equal("Hero", string.Join(",", run.World.Roots.Select(r => r.Name)));
        Assert.Equal(2, run.World.ObjectCount);
    }

    [Fact]
    public void Hundreds_of_spawns_and_destroys_leave_the_list_and_the_look_ups_in_creation_order()
    {
        var w = run.World;
        var tagged = new Template("orb", go => go.Tag = "Orb");
        var kept = new List<GameObject>();
        for (int i = 0; i < 400; i++)
        {
            // Every fourth object goes under the first survivor. At i = 0 there is none yet, so
            // that one is a root.
            var go = w.Spawn(tagged, Vector3.Zero, Quaternion.Identity, i % 4 == 0 && kept.Count > 0 ? kept[0].Transform : null);
            // Two in three die: enough holes for the lists to close them up.
            if (i % 3 != 1) w.Destroy(go);
            else kept.Add(go);
        }
        // One step carries out all 267 pending destroys. Of the 133 survivors 33 are children,
        // which leaves 100 roots.
        run.Step();

        var all = new List<GameObject>();
        w.FindAllWithTag("Orb", all);
        Assert.Equal(kept, all);
        Assert.Same(kept[0], w.FindWithTag("Orb"));
        Assert.Equal(kept.Where(k => k.Transform.Parent is null), w.Roots);
    }
}
