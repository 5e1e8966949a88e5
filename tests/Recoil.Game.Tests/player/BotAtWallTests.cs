/*
 * Drops a hero beside a tall wall and lets HeroBot play for 240 frames, recording how it uses
 * Space while the wall holds the hero. The counts then show that it presses repeatedly, lets go
 * after one frame, and does not add a jump to one still rising.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Tests.Player;

/// <summary>The bot's Space against a side wall, which holds the hero as a floor for as long as it touches it.</summary>
public sealed class BotAtWallTests : GameTest
{
    [Fact]
    public void Held_by_a_side_wall_the_bot_taps_space_and_never_stacks_a_jump_on_one_still_rising()
    {
        RunStatics.Restore();
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        SelectablesManager.currentCharName = CharacterNames.Standard;
        var wall = run.World.CreateObject("Wall");
        wall.Tag = Tags.Wall;
        // The wall's near face is at x = 0.5 - 0.25 = 0.25, and it spans y from -50 to 50, so a
        // hero starting at y = 20 has wall beside it both ways.
        wall.Transform.Position = new Vector3(0.5f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 100f);
        var go = run.World.Spawn(HeroContent.Hero, new Vector3(0.09f, 20f, 0f), Quaternion.Identity);
        var hero = go.GetComponent<PlayerTouch>()!;
        hero.isSpawning = false;
        var body = go.GetComponent<Rigidbody>()!;
        var bot = new HeroBot();
        int framesHeld = 0, presses = 0, longestHold = 0;
        float fastestRise = 0f;
        for (int i = 0; i < 240; i++)
        {
            bool down = (bot.Drive(run.World) & InputActions.Jump) != 0;
            // Read before the step, so the input and the contact both describe the state the frame
            // starts from.
            bool atWall = hero.grounded && !hero.jumping;
            run.Step();
            if (!atWall) continue;
            if (down && framesHeld == 0) presses++;
            framesHeld = down ? framesHeld + 1 : 0;
            longestHold = Math.Max(longestHold, framesHeld);
            fastestRise = MathF.Max(fastestRise, body.Velocity.Y);
        }
        Assert.True(presses >= 2, $"{presses} presses at the wall in 240 frames");
        Assert.True(longestHold == 1, $"Space held for {longestHold} frames at the wall: a hold there fires nothing");
        // One jump gives a speed of dashPower divided by mass; a second on top would go well past
        // the 0.1 tolerance.
        float oneJump = hero.dashPower / body.Mass;
        Assert.True(fastestRise <= oneJump + 0.1f, $"rising at {fastestRise:F1} against one jump's {oneJump:F1}: jumps stacked");
    }
}
