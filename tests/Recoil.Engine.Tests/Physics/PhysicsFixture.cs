/*
 * Supplies the physics tests with a contact log and ready-made bodies. `Scene` builds a fixed
 * ground or a dynamic crate in a given world, and a test adds a `ContactRecorder` to the object it
 * wants to watch. As the world steps, the engine's callbacks turn into strings such as "enter
 * ground" or "trigger exit ground", which tests search with `Saw` and `Count` or read by position.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Engine.Tests.Physics;

/// <summary>Records every contact callback an object receives, in order.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled on collision enter alone, in step with `RelativeVelocities`. Index n is therefore the
    /// nth enter, not the nth entry of `Events`.
    /// </summary>
    public readonly List<Vector2> Normals = new();
    public readonly List<Vector2> RelativeVelocities = new();
    /// <summary>
    /// Runs parallel to `Events`: `Add` appends to both, so `Frames[i]` is the frame count at which
    /// `Events[i]` arrived.
    /// </summary>
    public readonly List<long> Frames = new();

    private void Add(string what)
    {
        Events.Add(what);
        Frames.Add(World.Clock.FrameCount);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Add("enter " + collision.OtherCollider.Name);
        Normals.Add(collision.Normal);
        RelativeVelocities.Add(collision.RelativeVelocity);
    }

    protected internal override void OnCollisionStay(Collision collision) => Add("stay " + collision.OtherCollider.Name);

    protected internal override void OnCollisionExit(Collision collision) => Add("exit " + collision.OtherCollider.Name);

    protected internal override void OnTriggerEnter(Collider other) => Add("trigger enter " + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Add("trigger stay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Add("trigger exit " + other.Name);

    public int Count(string what) => Events.Count(e => e == what);

    public bool Saw(string what) => Events.Contains(what);
}

internal static class Scene
{
    /// <summary>
    /// Adds no `Rigidbody`, so the ground stays put. The position is the box's centre and its
    /// height is 1, so the surface lies at `y` + 0.5.
    /// </summary>
    public static GameObject Ground(World world, string name = "ground", float y = 0f, float width = 20f)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(0f, y, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(width, 1f);
        return go;
    }

    public static (GameObject Go, Rigidbody Body) Crate(World world, string name, Vector2 at, float size = 1f)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(size, size);
        return (go, rb);
    }
}
