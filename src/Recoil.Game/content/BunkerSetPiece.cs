using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>
/// The bunker's set piece: the alarm. When the hero climbs through the line it watches, red lamps
/// flash on both walls, warning signs blink, two pipes burst and the bunker shakes for a few
/// seconds. It waits in the first room of 4-1, over the hero's first climb.
/// </summary>
public static class BunkerSetPiece
{
    /// <summary>How long the alarm rings, and how high over the start room's floor it watches.</summary>
    public const float AlarmSeconds = 3f, WatchHeight = 5.5f;

    private const float Blink = 0.25f;

    /// <summary>The level that holds the alarm, and where.</summary>
    public static readonly (string Scene, Vector3 At) Placement = (LevelScenes.Level7, new Vector3(0f, WatchHeight, 0f));

    public static void Place(World w, string scene)
    {
        if (scene == Placement.Scene) w.Spawn(Alarm, Placement.At);
    }

    public static readonly Template Alarm = new("Alarm", root =>
    {
        var w = root.World;
        var piece = root.AddComponent<SpecialLevelAnimation>();
        piece.level = SpecialLevelAnimation.Level.Bunker;
        // The line across the shaft the hero climbs through.
        Box(root, 4.5f, 0.5f, trigger: true);

        var clip = new AnimationClip("alarm", 12f, loop: false);
        foreach (var (side, x) in new[] { ("L", -2.2f), ("R", 2.2f) })
        {
            var lamp = w.CreateChild(root, "Lamp " + side);
            lamp.Transform.LocalPosition = new Vector3(x, 1.5f, 0f);
            Renderer(lamp, "alarm_lamp_0", order: 6);
            var lit = w.CreateChild(root, "Lit " + side);
            lit.Transform.LocalPosition = lamp.Transform.LocalPosition;
            Renderer(lit, "alarm_lamp_1", order: 7);
            lit.SetActive(false);
            var sign = w.CreateChild(root, "Sign " + side);
            sign.Transform.LocalPosition = new Vector3(x * 0.6f, 2.3f, 0f);
            Renderer(sign, "warning_sign", order: 6);
            sign.SetActive(false);
            // Cosmetic blasts: off until the alarm switches them on, when each goes off once.
            var burst = w.Spawn(EffectContent.CutsceneBlast, root.Transform.Position + new Vector3(x * 0.9f, 0.8f, 0f), Quaternion.Identity, root.Transform);
            burst.Name = "Burst " + side;
            burst.SetActive(false);
            clip.AddActive(lit.Name, Flashing(side == "R"))
                .AddActive(sign.Name, Flashing(side == "L"))
                .AddActive(burst.Name, (0f, false), (side == "L" ? 0.3f : 0.7f, true));
        }
        clip.AddEvent(0.05f, nameof(SpecialLevelAnimation.StartShaking))
            .AddEvent(AlarmSeconds, nameof(SpecialLevelAnimation.StopShaking));
        var anim = root.AddComponent<Animator>();
        anim.AddState(clip.WithLength(AlarmSeconds + 0.1f));
        anim.DefaultState = clip.Name;
    });

    // On and off a quarter second each while the alarm rings, off at its end; the two sides take turns.
    private static (float, bool)[] Flashing(bool late)
    {
        var keys = new List<(float, bool)> { (0f, false) };
        for (float t = late ? Blink : 0f; t < AlarmSeconds; t += 2f * Blink)
        {
            keys.Add((t + 0.01f, true));
            keys.Add((t + Blink, false));
        }
        keys.Add((AlarmSeconds, false));
        return keys.ToArray();
    }
}
