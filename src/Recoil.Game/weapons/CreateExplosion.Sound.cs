using Recoil.Engine.Audio;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Weapons;

public sealed partial class CreateExplosion
{
    public AudioClip[] sounds = [];

    private void PlaySound()
    {
        if (sounds.Length == 0) return;
        var clip = sounds[World.Random.Range(0, sounds.Length)];
        var cam = Camera.MainOf(World);
        AudioSource.PlayClipAtPoint(clip, cam?.Transform.Position ?? Transform.Position);
    }
}
