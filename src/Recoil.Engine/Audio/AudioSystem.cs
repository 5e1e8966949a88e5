/*
 * Ties a world's audio sources to an output backend. A source reports through Started when it
 * plays and through Ended when it stops; the list kept in between is what the end-of-frame pass
 * walks to release finished sources and pass on a changed master volume. Clips sent through
 * PlayOneShot go straight to the backend untracked, with the master volume of that moment.
 */
using Recoil.Engine.Core;

namespace Recoil.Engine.Audio;

/// <summary>A world's sound output. The host registers one for its device; without one, a silent one is made on first use.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> playing = new();
    /// <summary>
    /// Listener volumes lie in 0 to 1, so -1 matches none of them and the first frame counts as a
    /// change.
    /// </summary>
    private float appliedListenerVolume = -1f;

    public AudioSystem(World world, IAudioBackend backend)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        world.FrameEnded += OnFrameEnded;
    }

    public World World { get; }
    public IAudioBackend Backend { get; }

    public static AudioSystem Of(World world)
    {
        var existing = world.Services.Get<AudioSystem>();
        if (existing is not null) return existing;
        var made = new AudioSystem(world, new SilentAudioBackend());
        world.Services.Register(made);
        return made;
    }

    public float ListenerVolume => AudioListener.Of(World).Volume;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        (Backend as SilentAudioBackend)?.Count(clip);
        // The clamp comes before the master volume: 1.5 at a master of 0.5 plays at 0.5, not 0.75.
        Backend.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f) * ListenerVolume);
    }

    internal void Started(AudioSource source)
    {
        (Backend as SilentAudioBackend)?.Count(source.Clip!);
        if (!playing.Contains(source)) playing.Add(source);
    }

    internal void Ended(AudioSource source) => playing.Remove(source);

    private void OnFrameEnded()
    {
        // The master volume can change any frame (the options screen sets it every frame).
        float v = ListenerVolume;
        bool changed = v != appliedListenerVolume;
        appliedListenerVolume = v;
        // Releasing a source removes it from this list through Ended; counting down keeps the
        // indexes still to visit valid.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed || !s.IsPlaying) s.ReleaseIfFinished();
            else if (changed) s.ApplyVolume();
        }
    }
}
