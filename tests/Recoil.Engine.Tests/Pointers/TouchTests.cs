/*
 * Follows simulated fingers from `run.Touch` and `run.Lift` through the touch phases and on to
 * `OnTap`. Both calls take effect at the next `run.Step`, so each test alternates between placing
 * fingers and stepping. The tap tests use `Scene`, which sets up a main camera, a button with a
 * collider and a bystander without one, and aim at screen points worked out from the camera's
 * position and scale.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;

namespace Recoil.Engine.Tests.Pointers;

public sealed class TouchTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private sealed class Button : Behaviour
    {
        public int Taps;
        protected internal override void OnTap() => Taps++;
    }

    private sealed class Bystander : Behaviour
    {
        public int Taps;
        protected internal override void OnTap() => Taps++;
    }

    [Fact]
    public void A_finger_goes_through_began_stationary_moved_and_ended_across_frames()
    {
        var input = run.World.Input;
        run.Touch(new Vector2(10f, 20f));
        run.Touch(new Vector2(50f, 60f), finger: 1);
        run.Step();
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], input.Touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(10f, 20f), input.PointerPosition);

        // No new position was given for either finger, so a held touch turns from Began to
        // Stationary by itself.
        run.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        run.Touch(new Vector2(12f, 20f));
        run.Lift(finger: 1);
        run.Step();
        // A lifted finger still counts for the frame in which it ends, at its last position, and
        // is gone on the next step.
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(12f, 20f), TouchPhase.Moved), input.GetTouch(0));
        Assert.Equal(new Touch(1, new Vector2(50f, 60f), TouchPhase.Ended), input.GetTouch(1));

        run.Lift();
        run.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).Phase);
        run.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.Null(input.PointerPosition);
    }

    private (Button Button, Bystander Other) Scene()
    {
        var cam = run.World.CreateObject("cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 2f, -10f);
        cam.AddComponent<Camera>();
        var go = run.World.CreateObject("button");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector2(1f, 1f);
        var button = go.AddComponent<Button>();
        var other = run.World.CreateObject("elsewhere").AddComponent<Bystander>();
        run.Step();
        return (button, other);
    }

    // The camera looks at (0, 2); 32 pixels a unit: the button's centre is 32 pixels right of the view's centre.
    private static readonly Vector2 OnButton = new(90f + 32f, 160f);
    private static readonly Vector2 Beside = new(90f - 32f, 160f);

    [Fact]
    public void A_touch_that_begins_over_a_collider_taps_its_object_once()
    {
        var (button, other) = Scene();
        run.Touch(OnButton);
        run.Step();
        Assert.Equal(1, button.Taps);
        run.Step(5);
        run.Touch(OnButton + new Vector2(3f, 0f));
        run.Step();
        Assert.Equal(1, button.Taps);
        Assert.Equal(0, other.Taps);

        // The lift needs a step of its own; only then does the following touch begin anew and
        // count as a second tap.
        run.Lift();
        run.Step();
        run.Touch(OnButton);
        run.Step();
        Assert.Equal(2, button.Taps);
    }

    [Fact]
    public void A_touch_that_slides_onto_a_collider_after_beginning_elsewhere_does_not_tap_it()
    {
        var (button, _) = Scene();
        run.Touch(Beside);
        run.Step();
        // The midpoint is x = 90, world x = 0, still left of the button's edge at 0.5. The finger
        // then slides on and stays three frames without ever having begun there.
        run.Touch((Beside + OnButton) / 2f);
        run.Step();
        run.Touch(OnButton);
        run.Step(3);
        Assert.Equal(0, button.Taps);

        // This touch does begin on the button, so the disabled behaviour is the one reason for no
        // tap.
        button.Enabled = false;
        run.Lift();
        run.Step();
        run.Touch(OnButton);
        run.Step();
        Assert.Equal(0, button.Taps);
    }
}
