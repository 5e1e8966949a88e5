using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Enemies;

/// <summary>A wave room's door shows only while its collider is on (the room is locked).</summary>
public sealed class RoomDoor : Behaviour
{
    private Collider? coll;
    private SpriteRenderer? rend;

    protected override void Start()
    {
        coll = GetComponent<Collider>();
        rend = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (coll is null || rend is null) return;
        if (rend.Enabled != coll.Enabled) rend.Enabled = coll.Enabled;
    }
}
