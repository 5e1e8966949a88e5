using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>The teleporting boss: its animation moves it to one of the room's teleport points and switches its body kinematic and back.</summary>
public sealed class SealzothBehaviour : Behaviour
{
    public GameObject[] potentialTp = [];

    /// <summary>Raised after each jump, with the point it landed on.</summary>
    public event Action<SealzothBehaviour, GameObject>? Teleported;

    private readonly List<GameObject> live = new();

    // The level's other rooms hold points too (for the darting enemies): the boss blinks within its own hall.
    private RoomInfo? hall;
    private bool hallFound;

    protected override void Awake() => potentialTp = World.FindAllWithTag(Tags.TPPoint);

    /// <summary>An animation event: to a random live point of its hall (any point, outside every room); with none left it stays.</summary>
    public void Teleport()
    {
        if (!hallFound)
        {
            hall = RoomInfo.Holding(World, Transform.Position2);
            hallFound = true;
        }
        live.Clear();
        foreach (var p in potentialTp)
            if (p is { IsDestroyed: false, IsDestroyPending: false } && (hall is null || hall.Holds(p.Transform.Position2))) live.Add(p);
        if (live.Count == 0) return;
        var to = live[World.Random.Range(0, live.Count)];
        var at = to.Transform.Position;
        Transform.Position = at with { Z = Transform.Position.Z };
        Teleported?.Invoke(this, to);
    }

    /// <summary>An animation event: kinematic while it blinks, dynamic again after.</summary>
    public void PutKinematic()
    {
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = !body.IsKinematic;
    }
}
