/*
 * Takes the hero's PlayerTouch, discards it and changes nothing.
 */
using Recoil.Game.Player;

namespace Recoil.Game.Enemies;

public sealed partial class DamageOnTouch
{
    private void Freeze(PlayerTouch p) { _ = p; }
}
