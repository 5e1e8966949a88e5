using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Weapons;

/// <summary>Kills every enemy bullet within <see cref="range"/> each frame, letting each die as it would (effects, splits, drops).</summary>
public sealed class BulletsEraserCircle : Behaviour
{
    public float range = 4f;

    private readonly List<GameObject> scratch = new();

    protected override void Update()
    {
        World.FindAllWithTag(BulletHandler.HostileTag, scratch);
        var here = Transform.Position2;
        float r2 = range * range;
        foreach (var go in scratch)
        {
            if (Vector2.DistanceSquared(here, go.Transform.Position2) > r2) continue;
            go.GetComponent<BulletHandler>()?.Die();
        }
        scratch.Clear();
    }
}
