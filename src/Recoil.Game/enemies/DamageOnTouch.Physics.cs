using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Enemies;

public sealed partial class DamageOnTouch
{
    private void Freeze(PlayerTouch p) { _ = p; }
    private void PushImpulse(Vector2 impulse) { _ = impulse; }
    private static void PushForce(GameObject go, Vector2 force) { _ = go; _ = force; }
    private void Halt() { }
}
