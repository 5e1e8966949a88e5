/*
 * Ends a breakable block in one call: Die plays its sound, spawns its particles, each skipped if
 * unset, then destroys the object.
 */
using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Enemies;

/// <summary>A breakable block ("Distruttibile"): the breaker calls <see cref="Die"/>.</summary>
public sealed class DestroyableBehaviour : Behaviour
{
    public AudioClip? deathSound;
    public Template? deathParticles;

    public void Die()
    {
        // Sounds from the main camera's position, or from the block itself without a camera.
        if (deathSound is not null) AudioSource.PlayClipAtPoint(deathSound, Camera.MainOf(World)?.Transform.Position ?? Transform.Position);
        if (deathParticles is not null) Spawn(deathParticles, Transform.Position, Quaternion.Identity);
        World.Destroy(GameObject);
    }
}
