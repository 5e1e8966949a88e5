using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>A dead enemy's body, thrown up and to a side when it appears.</summary>
public sealed class CorpseBehaviour : Behaviour
{
    public float force = 20f;
    public float xx = -5f;
    public float y = 10f;

    protected override void Start()
    {
        var dir = new Vector2(World.Random.Range(xx, -xx), y);
        if (dir.X < 0f)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        force *= World.Random.Range(1f, 2f);
        Push.Force(GameObject, dir * force * World.Random.Range(0.75f, 1.25f));
    }
}
