using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Player;

/// <summary>
/// The water of a flooded room. While the hero is in it, its jumps and its weapon's kick are the
/// weak underwater ones, and the water buoys it slowly up instead of letting it fall; breaking the
/// surface it leaps out, so a flooded room is never a pit it cannot leave.
/// </summary>
public sealed class UnderwaterZone : Behaviour
{
    /// <summary>Gravity scale in the water: negative, the hero rises.</summary>
    public const float SwimGravity = -0.25f;

    /// <summary>The water's drag: it caps the rise at about a unit a second.</summary>
    public const float SwimDrag = 2f;

    /// <summary>Bottom and top of the water, in the room's own coordinates.</summary>
    public float bottom, top, halfWidth;

    private PlayerTouch? holding;
    private float dryGravity, dryDrag;

    /// <summary>Floods a built room below its top two rows; the air above them is where the hero leaps out.</summary>
    public static UnderwaterZone Add(GameObject room, RoomLayout layout)
    {
        var go = room.World.CreateChild(room, "Water");
        var zone = go.AddComponent<UnderwaterZone>();
        zone.bottom = 0f;
        zone.top = layout.WorldHeight - 2f * RoomLayout.CellSize;
        zone.halfWidth = layout.WorldWidth * 0.5f;
        return zone;
    }

    public bool Contains(Vector2 p)
    {
        var o = Transform.Position;
        return p.Y >= o.Y + bottom && p.Y < o.Y + top && MathF.Abs(p.X - o.X) <= halfWidth;
    }

    protected override void Update()
    {
        var hero = PlayerTouch.instance;
        if (hero is null || hero.IsDestroyed || hero.rb is null)
        {
            holding = null;
            return;
        }
        bool inside = Contains(hero.Transform.Position2);
        if (inside && holding is null) Enter(hero);
        else if (!inside && holding == hero) Leave(leap: hero.Transform.Position.Y >= Transform.Position.Y + top);
    }

    private void Enter(PlayerTouch hero)
    {
        holding = hero;
        hero.underwater = true;
        dryGravity = hero.rb!.GravityScale;
        dryDrag = hero.rb.Drag;
        hero.rb.GravityScale = SwimGravity;
        hero.rb.Drag = SwimDrag;
    }

    private void Leave(bool leap)
    {
        var hero = holding!;
        holding = null;
        hero.underwater = false;
        if (hero.IsDestroyed || hero.rb is null) return;
        hero.rb.GravityScale = dryGravity;
        hero.rb.Drag = dryDrag;
        if (leap && !hero.dead)
        {
            hero.rb.Velocity = new Vector2(hero.rb.Velocity.X, 0f);
            hero.Jump(1f);
        }
    }

    // The hero outlives the room: a level that ends with the hero in the water gives it back dry.
    protected override void OnDestroy()
    {
        if (holding is not null) Leave(leap: false);
    }
}
