using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Rendering;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Progression;
using Recoil.Game.Screens;

namespace Recoil.Game.Tests.ScreenTests;

/// <summary>The on-screen left, right and jump buttons, touched, drive the screens they meet (the pause and options have theirs with those screens).</summary>
public sealed class OnScreenButtonTests : GameTest, IDisposable
{
    private readonly HeadlessRunner run;

    public OnScreenButtonTests()
    {
        (run, _) = Fixtures.Runner(seed: 3);
        AssetLibrary.Load(AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        GameContent.Register(run.World);
        RenderSystem.Of(run.World);
    }

    public void Dispose()
    {
        run.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A finger on the button for one frame, then lifted.</summary>
    private void Touch(string button)
    {
        var go = run.World.Find("Button " + button)!;
        var p = Camera.MainOf(run.World)!.WorldToScreenPoint(go.Transform.Position);
        run.Touch(new Vector2(p.X, p.Y));
        run.Step();
        run.Lift();
        run.Step();
    }

    private T On<T>(string tag) where T : Component => run.World.FindWithTag(tag)!.GetComponent<T>()!;

    private PlayerTouch InLevel()
    {
        run.LoadScene(LevelScenes.Level1);
        run.StepUntil(() => PlayerTouch.instance is { isSpawning: false, grounded: true } && run.World.FindWithTag(Tags.LevelTextFader) is null, 900, "the start of the level");
        return PlayerTouch.instance!;
    }

    [Fact]
    public void On_the_tutorial_question_right_moves_to_the_other_answer_and_jump_takes_it()
    {
        run.LoadScene(MenuScenes.TutorialQuestion);
        run.Step();
        var question = On<TutorialHandler>(TutorialHandler.ScreenTag);
        Touch("right");
        Assert.Equal(1, question.currentSelection);
        Touch("left");
        Touch("left");
        Assert.Equal(1, question.currentSelection); // wraps round the two answers
        Touch("jump");
        Assert.Equal(MenuScenes.MainScreen, run.World.ActiveSceneName);
    }

    [Fact]
    public void In_the_level_up_room_right_moves_the_card_cursor_and_jump_takes_the_card_once_the_guard_is_over()
    {
        var hero = InLevel();
        hero.levelledInt = 1;
        run.LoadScene(LevelScenes.PowerUpRoom);
        run.StepUntil(() => PlayerTouch.instance is { isSpawning: false }, 400, "the hero's entry");
        var screen = On<PowerUpSelector>(Tags.PU);
        int before = screen.currentIntSelected;
        Touch("right");
        Assert.Equal(before + 1, screen.currentIntSelected);
        run.StepSeconds(PowerUpSelector.ConfirmGuard + 0.1f);
        Touch("jump");
        run.Step(3);
        Assert.Equal(0, PlayerTouch.instance!.levelledInt);
        Assert.Equal(LevelScenes.Level2, run.World.ActiveSceneName);
    }

    [Fact]
    public void On_the_death_screen_the_buttons_move_the_highlight_and_jump_restarts_the_run()
    {
        DeathScreenTests.DieInTheArena(run);
        run.StepUntil(() => run.World.FindWithTag(Tags.DS) is not null, 70, "the death screen");
        var screen = On<DeathScreenHandler>(Tags.DS);
        run.StepUntil(() => screen.animationEnded, 60, "the death screen's entrance");
        Touch("right");
        Assert.Equal(1, screen.currentSelection);
        Touch("left");
        Assert.Equal(0, screen.currentSelection);
        Touch("jump");
        run.Step(3);
        Assert.Equal(LevelScenes.Level1, run.World.ActiveSceneName);
    }
}
