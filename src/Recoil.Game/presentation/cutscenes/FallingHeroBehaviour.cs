using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Presentation.Cutscenes;

/// <summary>A hero figure that keeps falling, never faster than 5 a second, and starts over once below -100.</summary>
public sealed class FallingHeroBehaviour : Behaviour
{
    internal Rigidbody? rb;
    internal Vector2 startingPos;

    protected override void Start()
    {
        var p = Transform.Position;
        startingPos = new Vector2(p.X, p.Y);
        rb = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (rb is not null)
        {
            var v = rb.Velocity;
            if (v.Y > 0f) rb.Velocity = Vector2.Zero;
            else if (v.Y < -5f) rb.Velocity = new Vector2(0f, -5f);
        }
        if (Transform.Position.Y < -100f) Transform.Position = new Vector3(startingPos, 0f);
    }
}
