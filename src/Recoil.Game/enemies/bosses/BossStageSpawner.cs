using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// A stage of a boss fight left where the last one ended: after <see cref="delay"/> it releases
/// <see cref="count"/> copies of <see cref="next"/> in a ring and goes. Cutscenes may take its place.
/// </summary>
public sealed class BossStageSpawner : Behaviour
{
    public Template? next;
    public int count = 1;
    public float radius;
    public float delay = 0.5f;

    /// <summary>Whether what it releases counts as the boss (camera framing, the exit when it dies).</summary>
    public bool asBoss;

    /// <summary>Raised with each copy as it is released.</summary>
    public event Action<BossStageSpawner, GameObject>? Released;

    protected override void Start() => Invoke(nameof(Release), delay);

    public void Release()
    {
        if (next is not null)
        {
            for (int i = 0; i < count; i++)
            {
                float a = count == 1 ? 0f : i * MathF.Tau / count;
                var at = Transform.Position + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
                var go = Spawn(next, at with { Z = 0f }, Quaternion.Identity);
                if (go.GetComponent<EnemyMovement>() is { } e) e.isBoss = asBoss;
                // The boss that comes back drops its reward where it falls.
                if (go.GetComponent<BigFinHandler>() is { } fin) fin.pos = Transform.Position with { Z = 0f };
                Released?.Invoke(this, go);
            }
        }
        World.Destroy(GameObject);
    }
}
