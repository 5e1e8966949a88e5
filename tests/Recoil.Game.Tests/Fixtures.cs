using System.Reflection;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Platform;

namespace Recoil.Game.Tests;

/// <summary>A shape for tests that stand in for the physics engine's contacts.</summary>
public sealed class TestCollider : Collider;

/// <summary>Small helpers shared by game tests.</summary>
public static class Fixtures
{
    /// <summary>A headless world with local game services registered; the services are returned too.</summary>
    public static (HeadlessRunner Run, LocalGameServices Services) Runner(int seed = 0)
    {
        var run = new HeadlessRunner(seed);
        var services = new LocalGameServices(run.World.Log);
        run.World.Services.Register<IGameServices>(services);
        return (run, services);
    }

    /// <summary>A headless world with the game's art and content registered, as the desktop has them.</summary>
    public static HeadlessRunner WithContent(int seed, IRumble? rumble = null)
    {
        var run = new HeadlessRunner(seed);
        if (rumble is not null) run.World.Services.Register(rumble);
        Recoil.Engine.Assets.AssetLibrary.Load(Recoil.Engine.Assets.AssetLibrary.FindAssetsFolder()!, run.World.Log).RegisterInto(run.World);
        Recoil.Game.Content.GameContent.Register(run.World);
        return run;
    }

    public static GameObject Tagged(World world, string name, string tag)
    {
        var go = world.CreateObject(name);
        go.Tag = tag;
        return go;
    }

    /// <summary>Calls a behaviour's trigger-enter hook as the physics step would.</summary>
    public static void TriggerEnter(Behaviour target, Collider other) => Call(target, "OnTriggerEnter", other);

    public static void TriggerExit(Behaviour target, Collider other) => Call(target, "OnTriggerExit", other);

    public static void Tap(Behaviour target) => Call(target, "OnTap");

    /// <summary>A click on the middle of a canvas element, through the touch path: down a frame, then up a frame.</summary>
    public static void Click(HeadlessRunner run, GameObject element)
    {
        var r = Recoil.Engine.UI.RectTransform.ScreenRectOf(element.Transform)!.Value;
        run.Touch(new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        run.Step();
        run.Lift();
        run.Step();
    }

    private static void Call(Behaviour target, string hook, params object[] args) =>
        typeof(Behaviour).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(target, args);
}
