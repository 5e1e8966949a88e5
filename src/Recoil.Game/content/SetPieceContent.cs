using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Presentation.Effects;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>
/// The lava level's set piece: a plug of rock over a lava vent. An explosion against the plug sets
/// it off: the cave shakes, the plug breaks away and the lava wells up into the cave and stays.
/// A practice scene shows it on its own, with a fuse that blows the plug.
/// </summary>
public static class SetPieceContent
{
    public const string LavaScene = "LavaSetPiece";

    /// <summary>Where the lava starts under the vent, where it stops over the cave floor, and how long it takes.</summary>
    public const float LavaStart = -2.5f, LavaTop = 1.2f, RiseSeconds = 3f;

    public static void Register(World world) => world.RegisterScene(LavaScene, BuildLavaScene);

    /// <summary>The size of a vent: its plug of rock, the reach of its trigger, its lava sheet and how far that climbs.</summary>
    private sealed record Vent(int PlugColumns, int PlugRows, Vector2 Reach, float ReachOy, int LavaHalfColumns, int LavaRows, float Start, float Top, bool Hidden);

    public static readonly Template LavaVent = VentTemplate("LavaVent", new Vent(4, 2, new Vector2(2f, 1f), 0.5f, 7, 9, LavaStart, LavaTop, Hidden: false));

    /// <summary>Where the den's vent lava stops: level with the floor in the way in, its top under a hero standing beside it.</summary>
    public const float DenLavaStart = -1f, DenLavaTop = 0.2f;

    /// <summary>
    /// The lava boss's den has its vent in the way in, the opening of its floor (no plug there: the
    /// hero climbs in through it): any blast over the den's floor, at the latest the boss going up,
    /// (whose last blast carries the explosion that reaches it) sets it off, and the lava wells up
    /// into the opening, shutting the way back down.
    /// </summary>
    public static readonly Template DenVent = VentTemplate("DenVent", new Vent(0, 0, new Vector2(4.5f, 3f), 1.5f, 1, 2, DenLavaStart, DenLavaTop, Hidden: true));

    private static Template VentTemplate(string name, Vent v) => new(name, root =>
    {
        var w = root.World;
        var piece = root.AddComponent<SpecialLevelAnimation>();
        piece.level = SpecialLevelAnimation.Level.Lava;
        // The plug's trigger: what an explosion has to reach.
        Box(root, v.Reach.X, v.Reach.Y, trigger: true, oy: v.ReachOy);

        var plug = w.CreateChild(root, "Plug");
        for (int x = 0; x < v.PlugColumns; x++)
            for (int y = 0; y < v.PlugRows; y++)
            {
                var rock = w.CreateChild(plug, "Rock");
                rock.Transform.LocalPosition = new Vector3(0.5f * (x - (v.PlugColumns - 1) / 2f), 0.25f + 0.5f * y, 0f);
                Renderer(rock, "cave_block", order: 6);
            }

        // The lava sheet starts under the floor and rises; it kills like any lava.
        var lava = w.CreateChild(root, "Lava");
        lava.Tag = Tags.Lava;
        lava.Transform.LocalPosition = new Vector3(0f, v.Start, 0f);
        for (int x = -v.LavaHalfColumns; x <= v.LavaHalfColumns; x++)
            for (int y = 0; y < v.LavaRows; y++)
            {
                var tile = w.CreateChild(lava, "Lava tile");
                tile.Transform.LocalPosition = new Vector3(0.5f * x, -0.5f * y, 0f);
                Renderer(tile, y == 0 ? "lava_0" : "lava_1", order: 8);
            }
        lava.AddComponent<BoxCollider>().IsTrigger = true;
        lava.GetComponent<BoxCollider>()!.Size = new Vector2(v.LavaHalfColumns + 0.5f, 0.4f);
        if (v.Hidden) lava.SetActive(false);

        var glow = w.CreateChild(root, "Glow");
        glow.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var g = Renderer(glow, "explosion_0", order: 9);
        g.Color = Palette.Get('c') with { A = 0f };

        var clip = new AnimationClip("erupt", 12f, loop: false)
            .AddColor("Glow", (0f, Palette.Get('c') with { A = 0f }), (0.3f, Palette.Get('c')), (1.2f, Palette.Get('c') with { A = 0f }))
            .AddActive("Plug", (0f, true), (0.35f, false))
            .AddPosition("Lava", (0f, new Vector3(0f, v.Start, 0f)), (0.4f, new Vector3(0f, v.Start, 0f)), (0.4f + RiseSeconds, new Vector3(0f, v.Top, 0f)))
            .AddEvent(0.05f, nameof(SpecialLevelAnimation.StartShaking))
            .AddEvent(0.4f + RiseSeconds, nameof(SpecialLevelAnimation.StopShaking));
        if (v.Hidden) clip.AddActive("Lava", (0f, false), (0.35f, true));
        var anim = root.AddComponent<Animator>();
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
    });

    /// <summary>How long limbo's rift takes to tear open, give up what it holds and close to a scar.</summary>
    public const float RiftOpens = 0.75f, RiftGives = 1f, RiftCloses = 1.75f;

    /// <summary>
    /// Limbo's set piece: a scar in the void. The hero coming near tears it open: the level shakes,
    /// the rift widens to a glare, lets a heart capsule through and closes again to its scar.
    /// </summary>
    public static readonly Template LimboRift = new("LimboRift", root =>
    {
        var w = root.World;
        root.Layer = ProjectSettings.Layer.Zone;
        var piece = root.AddComponent<SpecialLevelAnimation>();
        piece.level = SpecialLevelAnimation.Level.Limbo;
        // Near enough: about a room's width across, so a hero climbing the shaft cannot slip past.
        Box(root, 5f, 2.5f, trigger: true);
        Renderer(root, "rift_0", order: 4);

        var gift = w.Spawn(WorldObjectContent.PlacedHeartCapsule, root.Transform.Position, Quaternion.Identity, root.Transform);
        gift.Name = "Gift";
        gift.Transform.LocalPosition = Vector3.Zero;
        gift.SetActive(false);

        var frames = new List<Sprite>();
        foreach (int f in (int[])[0, 1, 2, 3, 3, 2, 1])
            if (Sprite(w, "rift_" + f) is { } s) frames.Add(s);
        var clip = new AnimationClip("tear", frames.Count / RiftCloses, loop: false);
        if (frames.Count > 0) clip.AddFrames(frames);
        clip.AddActive("Gift", (0f, false), (RiftGives, true))
            .AddEvent(0.05f, nameof(SpecialLevelAnimation.StartShaking))
            .AddEvent(RiftOpens, nameof(SpecialLevelAnimation.StopShaking));
        var anim = root.AddComponent<Animator>();
        anim.AddState(clip.WithLength(RiftCloses));
        anim.DefaultState = clip.Name;
    });

    /// <summary>A world's set piece for a room's 'R' mark, or null where the world has none.</summary>
    public static Template? For(RoomTheme theme) => theme switch
    {
        RoomTheme.Limbo or RoomTheme.Greed => LimboRift,
        _ => null,
    };

    /// <summary>How long the frozen cave's freeze lasts, and the height of the line the hero crosses to set it off: its way in.</summary>
    public const float FreezeSeconds = 2.4f, FreezeLine = 0.25f;

    /// <summary>
    /// The frozen cave's set piece: as the hero climbs in, the cave freezes over. Frost creeps up
    /// both walls, icicles grow from the shelves and the ceiling, two break off and fall, and the
    /// cave shakes. Scenery only: nothing in it touches the hero or draws from the fight's stream.
    /// </summary>
    public static readonly Template Freeze = new("Freeze", root =>
    {
        var w = root.World;
        var piece = root.AddComponent<SpecialLevelAnimation>();
        piece.level = SpecialLevelAnimation.Level.Frozen_Cave;
        // The line across the cave the hero climbs through.
        Box(root, 4.5f, 0.5f, trigger: true, oy: FreezeLine);
        var clip = new AnimationClip("freeze", 12f, loop: false);
        // Frost up the walls, row by row from the floor.
        for (int row = 0; row < 18; row++)
            foreach (float x in (ReadOnlySpan<float>)[-2.5f, 2.5f])
            {
                var crust = w.CreateChild(root, $"Frost {row} {(x < 0f ? "L" : "R")}");
                crust.Transform.LocalPosition = new Vector3(x, 0.75f + row * 0.5f, 0f);
                var r = Renderer(crust, "frost_crust", order: 7);
                r.Color = Palette.Get('6') with { A = 0.5f };
                crust.SetActive(false);
                clip.AddActive(crust.Name, (0f, false), (0.1f + row * 0.06f, true));
            }
        // Icicles under the shelves and the ceiling; two of them break off and fall.
        var hang = new (float X, float Y, bool Falls)[]
        {
            (-2f, 5.75f, false), (-1.5f, 5.75f, true), (1.5f, 5.75f, false), (2f, 5.75f, false),
            (-0.5f, 7.25f, false), (0.5f, 7.25f, true), (-1.5f, 9.25f, false), (1.5f, 9.25f, false),
        };
        for (int i = 0; i < hang.Length; i++)
        {
            var (x, y, falls) = hang[i];
            var icicle = w.CreateChild(root, "Icicle " + i);
            var top = new Vector3(x, y, 0f);
            icicle.Transform.LocalPosition = top;
            Renderer(icicle, "icicle", order: 7);
            icicle.SetActive(false);
            float grown = 0.3f + 0.1f * i;
            if (!falls)
            {
                clip.AddActive(icicle.Name, (0f, false), (grown, true));
                continue;
            }
            clip.AddActive(icicle.Name, (0f, false), (grown, true), (FreezeSeconds - 0.2f, false))
                .AddPosition(icicle.Name, (0f, top), (1.2f, top), (FreezeSeconds - 0.2f, top - new Vector3(0f, 4.5f, 0f)));
        }
        var chill = w.CreateChild(root, "Chill");
        chill.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        chill.Transform.LocalScale = new Vector3(6f, 6f, 1f);
        var glow = Renderer(chill, "explosion_0", order: 9);
        var cold = Palette.Get('i');
        glow.Color = cold with { A = 0f };
        clip.AddColor("Chill", (0f, cold with { A = 0f }), (0.25f, cold with { A = 0.35f }), (1.0f, cold with { A = 0f }))
            .AddEvent(0.05f, nameof(SpecialLevelAnimation.StartShaking))
            .AddEvent(1.3f, nameof(SpecialLevelAnimation.StopShaking));
        var anim = root.AddComponent<Animator>();
        anim.AddState(clip.WithLength(FreezeSeconds));
        anim.DefaultState = clip.Name;
    });

    // A fuse by the plug: an explosion switched on a second and a half in.
    private static readonly Template Fuse = new("Fuse", root =>
    {
        var w = root.World;
        // Not yet started while switched off: it goes off on its first frame switched on.
        var charge = w.Spawn(EffectContent.ExplosionMediumFriendly, root.Transform.Position, Quaternion.Identity, root.Transform);
        charge.SetActive(false);
        var timer = root.AddComponent<AfterTimeActivateObject>();
        timer.active = true;
        timer.obj_ = [charge];
        timer.time_ = [1.5f];
    });

    private static void BuildLavaScene(World w)
    {
        RunObjects.Spawn(w);
        HeroScenes.SpawnCamera(w, new Vector3(0f, 2f, 0f));
        Ground(w, "Floor Left", new Vector2(-2.5f, -0.25f), new Vector2(3f, 0.5f));
        Ground(w, "Floor Right", new Vector2(2.5f, -0.25f), new Vector2(3f, 0.5f));
        Ground(w, "Ledge", new Vector2(-2.5f, 3.25f), new Vector2(2f, 0.5f));
        Wall(w, "Wall Left", new Vector2(-4.25f, 3f), new Vector2(0.5f, 8f));
        Wall(w, "Wall Right", new Vector2(4.25f, 3f), new Vector2(0.5f, 8f));
        w.Spawn(LavaVent, Vector3.Zero);
        w.Spawn(Fuse, new Vector3(0f, 0.6f, 0f));
        HeroScenes.EnsureHero(w, new Vector3(-2.5f, 3.6f, 0f));
        Controls.Spawn(w, Controls.Screen.Play);
    }

    private static void Ground(World w, string name, Vector2 at, Vector2 size) => Block(w, name, Tags.Ground, at, size);

    private static void Wall(World w, string name, Vector2 at, Vector2 size) => Block(w, name, Tags.Wall, at, size);

    private static void Block(World w, string name, string tag, Vector2 at, Vector2 size)
    {
        var go = w.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        for (float x = -size.X / 2f + 0.25f; x < size.X / 2f; x += 0.5f)
            for (float y = -size.Y / 2f + 0.25f; y < size.Y / 2f; y += 0.5f)
            {
                var tile = w.CreateChild(go, "Tile");
                tile.Transform.LocalPosition = new Vector3(x, y, 0f);
                Renderer(tile, tag == Tags.Wall ? "hot_wall" : "hot_ground", order: 5);
            }
    }
}
