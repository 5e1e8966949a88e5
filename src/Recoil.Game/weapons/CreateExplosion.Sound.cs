namespace Recoil.Game.Weapons;

public sealed partial class CreateExplosion
{
    private void PlaySound() { }
}
