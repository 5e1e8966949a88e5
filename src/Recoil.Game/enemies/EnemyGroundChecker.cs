using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Enemies;

/// <summary>Turns a walking enemy back at walls and ledges: two short probes against the terrain layer "Default".</summary>
public sealed class EnemyGroundChecker : Behaviour
{
    public EnemyMovement? enem;
    public bool tester;
    public float distance = 0.5f;

    // (0.5, −0.5, 1) scaled to unit length; only its x and y aim the ledge probe.
    private static readonly Vector2 LedgeRight = new(0.5f / 1.2247449f, -0.5f / 1.2247449f);

    protected override void Update()
    {
        if (!tester || enem is null || enem.IsDestroyed) return;
        bool right = !(enem.Transform.LossyScale.X < 0f);
        var from = enem.Transform.Position2;
        var forward = right ? Vector2.UnitX : -Vector2.UnitX;
        var ledge = right ? LedgeRight : new Vector2(-LedgeRight.X, LedgeRight.Y);
        int mask = Layers.MaskOf(Layers.Default);
        bool wall = World.Physics.Raycast(from, forward, distance, mask, out _);
        bool ground = World.Physics.Raycast(from, ledge, distance, mask, out _);
        if (wall || !ground) enem.randX = -enem.randX;
    }
}
