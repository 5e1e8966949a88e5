using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;

namespace Recoil.Game.Presentation;

/// <summary>
/// Frames a boss room for a boss that is no enemy body (the frozen cave's clock): the view widens
/// once the hero comes within range and narrows again when <see cref="Beaten"/> is called.
/// </summary>
public sealed class BossRoomFraming : Behaviour
{
    public float range = 10f;

    private bool near;

    protected override void Update()
    {
        if (near) return;
        var hero = World.FindWithTag(Tags.Player);
        if (hero is null || System.Numerics.Vector2.Distance(hero.Transform.Position2, Transform.Position2) > range) return;
        near = true;
        Set(beaten: false);
    }

    public void Beaten() => Set(beaten: true);

    private void Set(bool beaten)
    {
        if (Camera.MainOf(World)?.GetComponent<CameraNearBoss>() is not { } cam) return;
        cam.nearBoss = !beaten;
        cam.bossBeated = beaten;
        cam.isBossRoom = true;
    }
}
