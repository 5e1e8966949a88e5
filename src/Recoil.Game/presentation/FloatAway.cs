using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Presentation;

/// <summary>Drifts a short-lived effect upward and removes it after its lifetime.</summary>
public sealed class FloatAway : Behaviour
{
    public float speed = 0.6f;
    public float lifeTime = 0.8f;

    protected override void Start() => World.Destroy(GameObject, lifeTime);

    protected override void Update() => Transform.Position += new Vector3(0f, speed * World.Clock.DeltaTime, 0f);
}
