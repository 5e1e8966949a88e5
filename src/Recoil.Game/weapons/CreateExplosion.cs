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

    protected override void Start()
    {
        PlaySound();
        var at = Transform.Position;
        if (expFlash is not null) Spawn(expFlash, at, Quaternion.Identity);
        for (int i = 0; i < maxExplosions; i++)
        {
            if (exploison is null) break;
            float dx = World.Random.Range(-range, range), dy = World.Random.Range(-range, range);
            Spawn(exploison, new Vector3(at.X + dx, at.Y + dy, 0f), Quaternion.Identity);
        }
        GameManager.ShakeCamera(shakePower, shakeTIme);
        Presentation.Vibrator.Vibrate(World, Presentation.Vibrator.Explosion);
        World.Destroy(GameObject);
    }
}
