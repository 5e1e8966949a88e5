using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// The burrowing worm's top object: its animation parks the generic state machine while the worm
/// dives, and moves it along the floor before it comes up again. Its parts pass their hurts to it.
/// </summary>
public sealed class WormBehaviour : Behaviour
{
    public float xx = 1f;
    public Vector2 startingPoint;

    /// <summary>Raised when it has moved under ground, with the spot it will come up at.</summary>
    public event Action<WormBehaviour, Vector3>? Burrowed;

    protected override void Start() => startingPoint = Transform.Position2;

    /// <summary>An animation event: the dive begins.</summary>
    public void AnimaitonBegin()
    {
        if (GetComponent<EnemyMovement>() is { } e) e.state = EnemyMovement.State.Dashing;
    }

    /// <summary>An animation event: out of sight, it moves to a new spot near where it started.</summary>
    public void AnimationDisappearEnd()
    {
        Transform.Position = new Vector3(startingPoint.X + World.Random.Range(-xx, xx), startingPoint.Y, 0f);
        Burrowed?.Invoke(this, Transform.Position);
    }

    /// <summary>An animation event that does nothing.</summary>
    public void ReAppear() { }

    /// <summary>The controller of the worm that <paramref name="part"/> belongs to (its top-most object carries the worm), or null.</summary>
    public static EnemyMovement? TopOf(GameObject part)
    {
        var top = part.Transform;
        while (top.Parent is not null) top = top.Parent;
        return top.GameObject.GetComponent<WormBehaviour>() is null ? null : top.GameObject.GetComponent<EnemyMovement>();
    }
}
