/*
 * Marks the hero's PlayerStatus as Frozen with a statusTime of 1, overwriting both earlier values,
 * or does nothing without that component.
 */
using Recoil.Game.Player;

namespace Recoil.Game.Enemies;

public sealed partial class DamageOnTouch
{
    private static void Freeze(PlayerTouch p)
    {
        var s = p.GetComponent<PlayerStatus>();
        if (s is null) return;
        s.status = PlayerStatus.Status.Frozen;
        s.statusTime = 1f;
    }
}
