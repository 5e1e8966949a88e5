using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>The lava boss: its animation starts the room's rising lava, and takes it away.</summary>
public sealed class MelterBehaviour : Behaviour
{
    public RisingLavaBehaviour? risingLava;

    private EnemyMovement? enem;

    protected override void Start()
    {
        risingLava = World.FindWithTag(Tags.LavaRising)?.GetComponent<RisingLavaBehaviour>();
        enem = GetComponent<EnemyMovement>();
    }

    /// <summary>An animation event.</summary>
    public void RiseLava()
    {
        if (risingLava is { IsDestroyed: false }) risingLava.StartRising();
    }

    /// <summary>An animation event; also when the boss is beaten, so the way out is never under lava.</summary>
    public void DestroyLava()
    {
        if (risingLava is { IsDestroyed: false }) World.Destroy(risingLava.GameObject);
    }

    protected override void OnDestroy()
    {
        if (enem is { hp: <= 0f }) DestroyLava();
    }
}
