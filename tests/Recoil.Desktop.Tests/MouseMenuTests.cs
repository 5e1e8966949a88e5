/*
 * Drives the menus and a run's first moments by mouse, in a headless game. A target's world
 * position goes through the camera to view pixels, then through the letterbox fit to window
 * pixels, and DesktopInput maps it back as it would for a real window. Input is only noticed when
 * the game steps, so each press and each release is followed by at least one step. xUnit builds a
 * new instance for each test, so the tests share no game state.
 */
using Microsoft.Xna.Framework;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Desktop.Tests;

/// <summary>The mouse as a player's finger, through the host's own mapping from window pixels to the view.</summary>
public sealed class MouseMenuTests : IDisposable
{
    private readonly HeadlessRunner run = new(seed: 4);
    private readonly (Rectangle View, float Scale) fit = Letterbox.Fit(540, 960, Screen.Width, Screen.Height);

    public MouseMenuTests()
    {
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
    }

    public void Dispose() => run.Dispose();

    /// <summary>Where a world point shows in the 540 × 960 window.</summary>
    private Vector2 WindowPoint(System.Numerics.Vector3 world)
    {
        // The camera's y grows upwards and the window's grows downwards, hence the flip: a point
        // at y = Screen.Height lands on the view's top edge, fit.View.Y. The view's offset is
        // added after scaling because it is already in window pixels.
        var screen = Camera.MainOf(run.World)!.WorldToScreenPoint(world);
        return new Vector2(fit.View.X + screen.X * fit.Scale, fit.View.Y + (Screen.Height - screen.Y) * fit.Scale);
    }

    private void Mouse(bool down, Vector2 at) => DesktopInput.ApplyMouse(run.World.Input, true, down, at, fit.View, fit.Scale);

    private void Click(GameObject target)
    {
        // Taken once, before the press, because the step in between may load another scene and
        // remove the target.
        var at = WindowPoint(target.Transform.Position);
        Mouse(true, at);
        run.Step();
        Mouse(false, at);
        run.Step();
    }

    private GameObject Button(string name) => run.World.Find("Button " + name)!;

    [Fact]
    public void A_click_on_the_main_screens_run_history_entry_opens_the_run_history()
    {
        run.LoadScene(MenuScenes.MainScreen);
        run.Step();
        Click(Button("history"));
        Assert.Equal(Recoil.Game.Screens.RunHistoryScreen.Scene, run.World.ActiveSceneName);
    }

    [Fact]
    public void From_a_fresh_data_folder_clicking_through_the_menus_starts_a_run_and_the_on_screen_buttons_walk_jump_and_fire_the_hero()
    {
        run.LoadScene(GameContent.StartScene);
        run.Step();
        Assert.Equal(MenuScenes.ProfileCreation, run.World.ActiveSceneName);
        // Typed letters reach the game as the window's text events do.
        foreach (char c in "mo*use#") run.World.Input.AddText(c);
        run.Step();
        Click(Button("confirm"));
        // Typed as "mo*use#" and saved as "mouse": the two symbols were dropped on the way to the
        // profile.
        Assert.Equal("mouse", Recoil.Game.Persistence.ProfileSystem.LoadProfile()!.profileName);
        Assert.Equal(MenuScenes.TutorialQuestion, run.World.ActiveSceneName);
        Click(Button("no"));
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
        Click(Button("play"));
        Assert.Equal(MenuScenes.CharacterSelectionRoom, run.World.ActiveSceneName);
        // The on-screen right button moves the highlight; the jump button confirms (STANDARD is the one unlocked).
        Click(Button("right"));
        Assert.Equal("LOCKED", run.World.FindWithTag("CS")!.GetComponent<Recoil.Game.Screens.CharacterSelectionHandler>()!.personalityName!.Text);
        Click(Button("left"));
        Click(Button("jump"));
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);

        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        // Walking and jumping are measured from a hero at rest on the ground, so spawning has to
        // be over first; the wait gives up after 600 steps.
        run.StepUntil(() => !hero.isSpawning && hero.grounded, 600, "The hero landing");
        float x0 = hero.Transform.Position.X;
        var right = WindowPoint(Button("right").Transform.Position);
        Mouse(true, right);
        // The button stays pressed for 20 steps, since walking lasts as long as the hold and one
        // click would move the hero too little to measure.
        run.Step(20);
        Mouse(false, right);
        run.Step();
        Assert.True(hero.Transform.Position.X > x0 + 0.3f, $"walked from {x0} to {hero.Transform.Position.X}");

        float y0 = hero.Transform.Position.Y;
        var jump = WindowPoint(Button("jump").Transform.Position);
        Mouse(true, jump);
        run.Step(8);
        Assert.True(hero.Transform.Position.Y > y0 + 0.2f, "the first press jumps");
        // The release needs a step of its own, or the next press would look like the same hold
        // continuing.
        Mouse(false, jump);
        run.Step();
        // Read after the jump and just before the second press, so the drop checked below belongs
        // to that press alone.
        float energy = hero.energy;
        // Held again in the air, the same button fires.
        Mouse(true, jump);
        run.Step(6);
        Assert.True(hero.energy < energy, $"energy {energy} -> {hero.energy}: no shot");
        Assert.DoesNotContain(run.Errors, e => e.Contains("threw", StringComparison.Ordinal));
    }
}
