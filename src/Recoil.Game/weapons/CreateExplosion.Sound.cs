using Recoil.Engine.Audio;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Weapons;

public sealed partial class CreateExplosion
{
    public AudioClip[] sounds = [];

    private void PlaySound()
    {
        if (sounds.Length == 0) return;
        // One sound is no choice: no draw, so giving an explosion its sound does not reshuffle the run.
        var clip = sounds.Length == 1 ? sounds[0] : sounds[Rng.Range(0, sounds.Length)];
        var cam = Camera.MainOf(World);
        AudioSource.PlayClipAtPoint(clip, cam?.Transform.Position ?? Transform.Position);
    }
}
