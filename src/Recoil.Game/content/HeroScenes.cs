using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Player;
using Recoil.Game.Presentation;

namespace Recoil.Game.Content;

/// <summary>
/// The hero in a scene: the helper every level scene calls to bring the hero (and the camera that
/// follows it), and the firing range, a closed shaft where a scripted pilot jumps and fires.
/// </summary>
public static class HeroScenes
{
    public const string FiringRange = "FiringRange";

    /// <summary>The firing range with the hero holding a laser, to see a beam.</summary>
    public const string LaserRange = "LaserRange";
    public const string FirstLevel = LevelScenes.Level1;

    /// <summary>Where a hero that did not survive from an earlier scene appears: in the first room, above its floor.</summary>
    public static readonly Vector3 LevelStart = new(0f, 2f, 0f);

    public static void Register(World world)
    {
        world.RegisterScene(FiringRange, w => BuildRange(w, pilot: true));
        world.RegisterScene(LaserRange, w =>
        {
            // As if picked on the hero selection: the next hero set up starts with it.
            SelectablesManager.customizedStartingWeapon = WeaponContent.DeathRay;
            BuildRange(w, pilot: true);
        });
    }

    /// <summary>
    /// Brings the hero into a scene: at the rooms' hero spawn point (or <paramref name="at"/>), spawned
    /// when none survived from the last scene, moved there falling when one did; and a camera that
    /// follows it without looking below the lowest room.
    /// </summary>
    public static GameObject EnsureHero(World world, Vector3 at)
    {
        var spawn = SpawnPoint(world) ?? at;
        var hero = world.FindWithTag(Tags.Player);
        if (hero is null)
        {
            if (string.IsNullOrEmpty(SelectablesManager.currentCharName)) SelectablesManager.currentCharName = CharacterNames.Standard;
            hero = world.Spawn(HeroContent.Hero, spawn, Quaternion.Identity);
        }
        else
        {
            hero.Transform.Position = spawn;
            if (hero.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector2.Zero;
            if (hero.GetComponent<PlayerTouch>() is { } p)
            {
                p.jumping = true;
                p.grounded = false;
            }
        }
        var cam = world.FindWithTag(Camera.MainCameraTag) ?? SpawnCamera(world, hero.Transform.Position);
        if (cam.GetComponent<CameraNearBoss>() is null) cam.AddComponent<CameraNearBoss>();
        if (cam.GetComponent<CameraFollow>() is { } follow && LowestRoom(world) is { } bottom)
        {
            follow.floorY = bottom + (cam.GetComponent<Camera>()?.OrthographicSize ?? 5f);
            cam.Transform.Position = new Vector3(cam.Transform.Position.X, MathF.Max(hero.Transform.Position.Y, follow.floorY), cam.Transform.Position.Z);
        }
        if (world.Find("HUD") is null) world.Spawn(HeroContent.Hud);
        return hero;
    }

    private static Vector3? SpawnPoint(World world)
    {
        world.FindObjectsOfType(markers);
        foreach (var m in markers)
            if (m.kind == RoomMarkerKind.HeroSpawn) return m.Transform.Position with { Z = 0f };
        return null;
    }

    private static float? LowestRoom(World world)
    {
        world.FindAllWithTag(Tags.Room, rooms);
        float? lowest = null;
        foreach (var r in rooms) lowest = MathF.Min(lowest ?? float.MaxValue, r.Transform.Position.Y);
        return lowest;
    }

    private static readonly List<RoomMarker> markers = new();
    private static readonly List<GameObject> rooms = new();

    public static GameObject SpawnCamera(World world, Vector3 near)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, near.Y, -10f);
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CameraFollow>();
        follow.offset = new Vector3(0f, 0f, -10f);
        cam.AddComponent<CameraNearBoss>();
        ScreenContent.FitCamera(cam);
        return cam;
    }

    private static void BuildRange(World world, bool pilot)
    {
        Block(world, "Ground", Tags.Ground, new Vector2(0f, -0.25f), new Vector2(5.5f, 0.5f));
        Block(world, "WallLeft", Tags.Wall, new Vector2(-2.5f, 5f), new Vector2(0.5f, 10f));
        Block(world, "WallRight", Tags.Wall, new Vector2(2.5f, 5f), new Vector2(0.5f, 10f));
        Block(world, "Ledge", Tags.Ground, new Vector2(-1.25f, 3f), new Vector2(1.5f, 0.5f));
        var hero = EnsureHero(world, new Vector3(0f, 0.5f, 0f));
        // The view rests on the range's floor.
        var follow = world.FindWithTag(Camera.MainCameraTag)?.GetComponent<CameraFollow>();
        if (follow is not null)
        {
            follow.floorY = -0.5f + 5f;
            follow.Transform.Position = new Vector3(0f, follow.floorY, -10f);
        }
        if (pilot) hero.AddComponent<HeroPilot>();
    }

    private static void Block(World world, string name, string tag, Vector2 centre, Vector2 size)
    {
        var go = world.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = new Vector3(centre, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var tiles = world.Resources.LoadAsset<Sprite>("Sprites/tile_stone");
        if (tiles is null) return;
        // One sprite per half-unit tile.
        for (float x = -size.X / 2f + 0.25f; x < size.X / 2f; x += 0.5f)
        for (float y = -size.Y / 2f + 0.25f; y < size.Y / 2f; y += 0.5f)
        {
            var t = world.CreateChild(go, "Tile");
            t.Transform.LocalPosition = new Vector3(x, y, 0f);
            t.AddComponent<SpriteRenderer>().Sprite = tiles;
        }
    }
}

/// <summary>
/// Plays the hero in the firing range the way the on-screen jump button does: a jump from the
/// ground, then fire held every frame in the air. It calls the controller rather than faking keys,
/// so a real keyboard cannot interfere with it.
/// </summary>
public sealed class HeroPilot : Behaviour
{
    private PlayerTouch? hero;

    protected override void Start() => hero = GetComponent<PlayerTouch>();

    protected override void Update()
    {
        if (hero is null || hero.isSpawning || hero.dead) return;
        // A player lets the landing refill the energy before jumping again.
        if (hero.grounded && !hero.jumping && hero.energy >= hero.energyMax) hero.Jump(1f);
        else if (!hero.grounded) hero.Shoot();
    }
}
