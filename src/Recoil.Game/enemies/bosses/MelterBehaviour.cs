using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>
/// The lava boss: its animation starts the room's rising lava, and takes it away. The lava rises
/// only with the hero in the den: started while the hero is still under its floor, it would shut
/// the way in for good, so it waits, and it sinks back if the hero drops out of the den.
/// </summary>
public sealed class MelterBehaviour : Behaviour
{
    public RisingLavaBehaviour? risingLava;

    /// <summary>How far under the den's floor the hero must drop for the lava to sink back.</summary>
    public const float OutOfDen = 0.5f;

    private EnemyMovement? enem;

    protected override void Start()
    {
        risingLava = World.FindWithTag(Tags.LavaRising)?.GetComponent<RisingLavaBehaviour>();
        enem = GetComponent<EnemyMovement>();
    }

    /// <summary>An animation event.</summary>
    public void RiseLava()
    {
        if (risingLava is { IsDestroyed: false } && HeroUnder(0f) is false) risingLava.StartRising();
    }

    protected override void Update()
    {
        if (risingLava is { IsDestroyed: false, Rising: true } && HeroUnder(OutOfDen) is true) risingLava.Sink();
    }

    // Whether the hero is more than <paramref name="depth"/> under the den's floor; null without a hero or a den.
    private bool? HeroUnder(float depth)
    {
        var den = risingLava?.Transform.Parent;
        var hero = World.FindWithTag(Tags.Player);
        if (den is null || hero is null) return null;
        return hero.Transform.Position.Y < den.Position.Y - depth;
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
