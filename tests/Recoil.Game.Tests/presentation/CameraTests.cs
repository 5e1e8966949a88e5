/*
 * Tests how the camera follows, shakes and zooms for bosses. CameraFollow runs inside a stepped
 * world, because its result depends on frames passing. CameraNearBoss is simply called through
 * Frame, which takes the current size and the elapsed time and returns the next size.
 */
using System.Numerics;
using Recoil.Engine.Hosting;
using Recoil.Game.Core;
using Recoil.Game.Presentation;

namespace Recoil.Game.Tests.Presentation;

public sealed class CameraTests : GameTest
{
    [Fact]
    public void The_camera_covers_an_eighth_of_the_remaining_way_each_frame_vertically_only()
    {
        using var run = new HeadlessRunner();
        var target = run.World.CreateObject("Hero");
        target.Transform.Position = new Vector3(3f, 8f, 0f);
        var cam = run.World.CreateObject("Cam");
        var follow = cam.AddComponent<CameraFollow>();
        follow.player = target;
        follow.offset = new Vector3(0.5f, 0f, -10f);
        cam.Transform.Position = new Vector3(0.5f, 0f, -10f);
        run.Step();
        // The target is 8 up, so the first frame moves 8 / 8 = 1. Then 7 remain and the second
        // adds 7 / 8 = 0.875, giving 1.875. X stays at 0.5 although the hero is at 3.
        Assert.Equal(1f, cam.Transform.Position.Y, 4);
        run.Step();
        Assert.Equal(1.875f, cam.Transform.Position.Y, 4);
        Assert.Equal(0.5f, cam.Transform.Position.X, 4);
        Assert.Same(follow, CameraFollow.Instance);
    }

    [Fact]
    public void A_shake_request_during_a_shake_restarts_it_and_it_settles_afterwards()
    {
        using var run = new HeadlessRunner();
        var cam = run.World.CreateObject("Cam");
        cam.Tag = "MainCamera";
        var follow = cam.AddComponent<CameraFollow>();
        run.Step();
        follow.Shake(0.5f, 0.1f);
        run.Step(3);
        // The arguments are intensity, then duration. The new request replaces both values while
        // the first shake is still running, even though it is weaker.
        follow.Shake(0.2f, 0.5f);
        Assert.Equal(0.5f, follow.shakeDuration);
        Assert.Equal(0.2f, follow.intensity);
        run.StepSeconds(0.6f);
        Assert.False(follow.isShaking);
    }

    [Fact]
    public void Boss_framing_widens_to_six_and_narrows_back_to_five_in_a_third_of_a_second()
    {
        var f = new CameraNearBoss { isBossRoom = true, nearBoss = true };
        float s = 5f;
        // Twenty frames of 1/60 s make a third of a second, enough for the full unit from 5 to 6.
        // Each result is fed into the next call, as Frame works from the size it is given.
        for (int i = 0; i < 20; i++) s = f.Frame(s, 1f / 60f);
        Assert.Equal(6f, s, 3);
        f.nearBoss = false;
        f.bossBeated = true;
        for (int i = 0; i < 20; i++) s = f.Frame(s, 1f / 60f);
        Assert.Equal(5f, s, 3);
        // In a boss room with no boss near, a size of 4 goes to 5 in a single call. Outside a boss
        // room it is returned unchanged.
        Assert.Equal(5f, new CameraNearBoss { isBossRoom = true }.Frame(4f, 0.016f));
        Assert.Equal(4f, new CameraNearBoss().Frame(4f, 0.016f));
    }
}
