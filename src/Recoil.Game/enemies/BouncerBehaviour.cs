using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Player;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>A bounce pad ("Rimbalzino"): solid only while the hero is in the air on a jump and has not bounced off it yet.</summary>
public sealed class BouncerBehaviour : Behaviour
{
    public PlayerTouch? player;
    public BoxCollider? box;
    public bool bounced;

    protected override void Start()
    {
        player = World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
        box = GetComponent<BoxCollider>();
    }

    protected override void Update()
    {
        if (box is null) return;
        if (player is null || player.IsDestroyed) player = PlayerTouch.instance;
        bool solid = player is not null && !player.grounded && player.jumping && !bounced;
        if (box.Enabled != solid) box.Enabled = solid;
    }
}
