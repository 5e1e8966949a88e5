/*
 * Loads a level scene directly as the start of a run, touches the hero to the level's ordinary way
 * out and checks which scene loads next; a secret start must rejoin the main levels, so Secret3
 * leads to Level6.
 */
using Recoil.Engine.Hosting;
using Recoil.Game.Content;
using Recoil.Game.Core;

namespace Recoil.Game.Tests.Content;

/// <summary>A run that begins in a later level (the host's --scene) goes on from there, not from 1-1.</summary>
public sealed class SceneStartTests : GameTest
{
    [Theory]
    [InlineData(LevelScenes.Level1, LevelScenes.Level2)]
    [InlineData(LevelScenes.Level4, LevelScenes.Level5)]
    [InlineData(LevelScenes.Level7, LevelScenes.Level8)]
    [InlineData(LevelScenes.Secret1, LevelScenes.Level2)]
    [InlineData(LevelScenes.Secret2, LevelScenes.Level4)]
    [InlineData(LevelScenes.Secret3, LevelScenes.Level6)]
    [InlineData(LevelScenes.Secret4, LevelScenes.Level8)]
    public void The_way_out_of_the_level_a_run_began_in_leads_to_the_main_level_after_it(string start, string next)
    {
        using HeadlessRunner run = Enemies.PlayThroughTests.Runner(1);
        run.LoadScene(start);
        run.StepSeconds(4f);
        var exits = new List<GoToNextLevel>();
        run.World.FindObjectsOfType(exits);
        // An exit with a prefixLevel goes to that named scene, as the secret exits do, so only one
        // without it follows the order of the main levels.
        var exit = exits.First(e => string.IsNullOrEmpty(e.prefixLevel));
        var hero = run.World.FindWithTag(Tags.Player)!;
        var loaded = new List<string>();
        // Subscribed after the start scene has loaded, so the list holds only what the exit
        // brings.
        run.World.SceneLoaded += loaded.Add;
        Fixtures.TriggerEnter(exit, hero.GetComponent<Recoil.Engine.Physics.Collider>()!);
        run.StepUntil(() => loaded.Count > 0, 60 * 8, "the next scene");
        Assert.Equal([next], loaded);
    }
}
