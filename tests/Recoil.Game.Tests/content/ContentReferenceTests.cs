/*
 * Spawns game content in a headless world and reads two kinds of report: the problem list that
 * RequiredReferences fills for unset fields, and the runner's error list for sprites that were not
 * found. Real content must leave both empty, while small templates broken on purpose must give
 * exact lines. The last test plays a level far enough to see a kill drop its heart.
 */
using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;

namespace Recoil.Game.Tests.Content;

/// <summary>Content that names what is not there, or leaves a reference unset, says so in one line.</summary>
public sealed class ContentReferenceTests : GameTest
{
    private static HeadlessRunner WithArt()
    {
        var run = Fixtures.WithContent(5);
        return run;
    }

    [Fact]
    public void Every_registered_template_has_its_references_set_and_its_sprites_found()
    {
        using var run = WithArt();
        // Checked before anything is spawned, so errors from registering the content are told
        // apart from those the templates cause below.
        Assert.Empty(run.Errors);
        // One list gathers the problems of all templates and the level, so a failing assertion
        // shows them together and not just the first.
        var problems = new List<string>();
        foreach (var path in run.World.Resources.Paths)
        {
            var go = run.World.Spawn(path, new Vector3(0f, -500f, 0f), Quaternion.Identity)!;
            RequiredReferences.Check(go, problems);
            run.World.Destroy(go);
        }
        // The level brings the run controller, the hero and the rooms with their blocks.
        run.LoadScene(LevelScenes.Level1);
        run.Step(30);
        foreach (var root in run.World.Roots.ToList()) RequiredReferences.Check(root, problems);
        Assert.Empty(problems);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_reference_left_unset_is_a_line_naming_the_object_component_and_field()
    {
        using var run = new HeadlessRunner();
        // Only weaponizer is set, and heart stays null. The empty "Stand" template is enough,
        // because the check asks whether a reference is set, not what it builds.
        var gm = run.World.Spawn(new Template("GM", go => go.AddComponent<GMBehaviour>().weaponizer = new Template("Stand", _ => { })));
        var problems = new List<string>();
        RequiredReferences.Check(gm, problems);
        Assert.Contains("\"GM\": GMBehaviour.heart is not set", problems);
        Assert.DoesNotContain(problems, p => p.Contains("weaponizer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_sprite_or_clip_frame_is_an_error_line_naming_the_template_and_the_sprite()
    {
        using var run = WithArt();
        var go = run.World.Spawn(new Template("Broken", g =>
        {
            // A missing sprite is logged and does not throw, so the build goes on and the renderer
            // is still there afterwards. Neither call is given the template's name; the error
            // lines get it from the spawn under way.
            ContentKit.Renderer(g, "no_such_sprite");
            // Three frames ask for crawler_0 to crawler_2.
            ContentKit.Clip(g.World, "Walk", "crawler", 3);
        }));
        Assert.NotNull(go.GetComponent<Engine.Rendering.SpriteRenderer>());
        Assert.Contains("template \"Broken\": no sprite \"no_such_sprite\"", run.Errors);
        // The crawler has two walking frames: the third is named, the two that exist are not.
        Assert.Contains("template \"Broken\": no sprite \"crawler_2\"", run.Errors);
        Assert.DoesNotContain(run.Errors, e => e.Contains("\"crawler_0\"", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_level_a_brute_s_kill_drops_a_heart()
    {
        using var run = WithArt();
        run.LoadScene(LevelScenes.Level1);
        run.Step(2);
        var hero = run.World.FindWithTag(Tags.Player)!;
        var brute = run.World.Spawn(EnemyContent.Brute, hero.Transform.Position + new Vector3(1.5f, 0.5f, 0f)).GetComponent<EnemyMovement>()!;
        run.Step(2);
        // Writes the health directly, with no hit involved, so the enemy has to notice its own
        // death in the steps that follow. StepUntil fails the test if no heart appears within its
        // limit.
        brute.hp = 0f;
        run.StepUntil(() => run.World.CountWithTag("Heart") > 0, 30, "a heart");
    }
}
