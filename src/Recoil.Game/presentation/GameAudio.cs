using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Presentation;

/// <summary>The game plays its one-shot sounds at the main camera.</summary>
public static class GameAudio
{
    /// <summary>One clip of a set, drawn from the effects stream so sounds never shift the simulation's draws.</summary>
    public static AudioClip? Pick(World world, AudioClip[] clips)
        => clips.Length == 0 ? null : clips[world.CosmeticRandom.Range(0, clips.Length)];

    public static void PlayAtCamera(World world, AudioClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        var camera = Camera.MainOf(world);
        var at = camera?.Transform.Position ?? Vector3.Zero;
        AudioSource.PlayClipAtPoint(clip, at, volume);
    }

    /// <summary>Plays the clip registered under a resource path ("Sounds/reloadSound"); a missing one is silent.</summary>
    public static void PlayAtCamera(World world, string resource) => PlayAtCamera(world, world.Resources.LoadAsset<AudioClip>(resource));
}
