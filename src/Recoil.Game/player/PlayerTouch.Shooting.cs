using Recoil.Game.Core;

namespace Recoil.Game.Player;

public sealed partial class PlayerTouch
{
    /// <summary>Name of the empty-gun text while it is on screen; the feedback waits for it to go.</summary>
    public const string EmptyTextName = "EmptyInstantiateText";

    /// <summary>One shot request; called every frame while fire is held.</summary>
    public void Shoot()
    {
        if (GameManager.paused || restPause || isSpawning || grounded) return;
        var gun = Gun();
        if (gun is null) return;
        gun.flipped = flipped;

        if (energy <= 0f && gun.firerate <= 0f)
        {
            if (World.Find(EmptyTextName) is null)
            {
                if (emptyParticles is not null) World.Spawn(emptyParticles, Position);
                if (textEmpty is not null) World.Spawn(textEmpty, Position).Name = EmptyTextName;
                PlayAtCamera(emptySound);
            }
            return;
        }

        if (energy > 0f && gun.firerate <= 0f && gun.canShoot)
        {
            gun.nextIsExp = gun.usesExp && exp > 0f;
            gun.Shoot();
            if (SelectablesManager.currentCharName == CharacterNames.Wrath)
            {
                gun.Invoke(nameof(gun.Shoot), 0.15f);
                Invoke(nameof(RemoveEnergy), 0.15f);
            }
            if (gun.usesExp && exp > 0f) exp = MathF.Max(exp - gun.expCost, 0f);
            else energy -= gun.energyCost;
            if (energy < 0f) energy = 0f;
        }
    }

    /// <summary>The WRATH follow-up's payment, and with the upgrade a third shot.</summary>
    public void RemoveEnergy()
    {
        var gun = Gun();
        if (gun is null) return;
        energy -= gun.energyCost / 3f;
        if (Stats.powerUp) gun.Invoke(nameof(gun.Shoot), 0.1f);
    }
}
