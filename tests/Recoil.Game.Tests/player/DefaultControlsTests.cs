/*
 * Runs the first level once per default control, holds that control for twenty frames, and checks
 * its effect on the hero or the pause flag. Controls pairs control names with a Does value, Hold
 * turns a name into keyboard or gamepad input, and the test picks its assertion from the Does
 * value.
 */
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Player;

/// <summary>The controls the README lists, pressed as the host presses them, do what it says in a level.</summary>
public sealed class DefaultControlsTests : GameTest
{
    public enum Does { MoveLeft, MoveRight, Jump, Pause }

    public static TheoryData<string, Does> Controls() => new()
    {
        { "A", Does.MoveLeft }, { "Left", Does.MoveLeft }, { "pad DPadLeft", Does.MoveLeft }, { "pad StickLeft", Does.MoveLeft },
        { "D", Does.MoveRight }, { "Right", Does.MoveRight }, { "pad DPadRight", Does.MoveRight }, { "pad StickRight", Does.MoveRight },
        { "Space", Does.Jump }, { "Enter", Does.Jump }, { "pad A", Does.Jump },
        { "Escape", Does.Pause }, { "pad Start", Does.Pause }, { "pad Back", Does.Pause }, { "pad B", Does.Pause },
    };

    /// <summary>
    /// Names starting with "pad " are gamepad buttons: "pad DPadLeft" loses four characters and
    /// parses as DPadLeft. The rest are keys. Enum.Parse throws on an unknown name, so a misspelt
    /// row fails.
    /// </summary>
    private static void Hold(HeadlessRunner run, string control, bool down)
    {
        if (control.StartsWith("pad ", StringComparison.Ordinal)) run.World.Input.SetButton(Enum.Parse<PadButton>(control[4..]), down);
        else run.World.Input.SetKey(Enum.Parse<Key>(control), down);
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_default_control_moves_jumps_or_pauses_the_hero_in_a_level(string control, Does does)
    {
        RunStatics.Restore();
        using var run = Fixtures.WithContent(1);
        run.LoadScene(LevelScenes.Level1);
        var hero = run.World.FindWithTag(Tags.Player)!.GetComponent<PlayerTouch>()!;
        // Input counts only once the spawn is over and the hero stands; ten more frames let it
        // settle before the start is measured.
        run.StepUntil(() => !hero.isSpawning && hero.grounded, 600, "The hero landing");
        run.Step(10);
        var start = hero.Transform.Position;
        float highest = start.Y;
        Hold(run, control, true);
        for (int i = 0; i < 20; i++)
        {
            run.Step();
            // The peak is tracked because a jump may already be falling by the twentieth frame.
            highest = MathF.Max(highest, hero.Transform.Position.Y);
        }
        Hold(run, control, false);
        run.Step(2);
        var moved = hero.Transform.Position - start;
        switch (does)
        {
            case Does.MoveLeft: Assert.True(moved.X < -0.5f, $"{control}: moved {moved.X}"); break;
            case Does.MoveRight: Assert.True(moved.X > 0.5f, $"{control}: moved {moved.X}"); break;
            case Does.Jump: Assert.True(highest > start.Y + 1f, $"{control}: rose {highest - start.Y}"); break;
            // The pause must outlast the hold; toggling on each of the twenty frames would end
            // unpaused.
            default: Assert.True(GameManager.paused, $"{control}: not paused"); break;
        }
    }
}
