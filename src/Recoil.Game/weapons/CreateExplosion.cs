using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Weapons;

/// <summary>A one-shot explosion: a sound, a flash, puffs scattered around, a camera shake; then it is gone.</summary>
public sealed partial class CreateExplosion : Behaviour
{
    public Template? expFlash;
    public Template? exploison;
    public float range;
    public int maxExplosions;
    public float shakePower;
    public float shakeTIme;

    /// <summary>
    /// A cutscene's explosion: it and its puffs draw from the cosmetic stream, so showing it leaves
    /// the fight's random draws as they were.
    /// </summary>
    public bool cosmetic;

    private Recoil.Engine.Randomness.GameRandom Rng => cosmetic ? World.CosmeticRandom : World.Random;

    protected override void Start()
    {
        PlaySound();
        var at = Transform.Position;
        if (expFlash is not null) MarkCosmetic(Spawn(expFlash, at, Quaternion.Identity));
        for (int i = 0; i < maxExplosions; i++)
        {
            if (exploison is null) break;
            float dx = Rng.Range(-range, range), dy = Rng.Range(-range, range);
            MarkCosmetic(Spawn(exploison, new Vector3(at.X + dx, at.Y + dy, 0f), Quaternion.Identity));
        }
        GameManager.ShakeCamera(shakePower, shakeTIme);
        Presentation.Vibrator.Vibrate(World, Presentation.Vibrator.Explosion);
        World.Destroy(GameObject);
    }

    private void MarkCosmetic(GameObject puff)
    {
        if (cosmetic && puff.GetComponent<ExplosionBehaviour>() is { } e) e.cosmetic = true;
    }
}
