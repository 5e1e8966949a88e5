using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Engine.Audio;

/// <summary>
/// Plays a clip from an object. Play state follows real time (sounds keep playing while the game
/// is paused), so it is the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private enum State { Stopped, Playing, Paused }

    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private State state;
    private double startedAt;
    private double pausedElapsed;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the object is created.</summary>
    public bool PlayOnAwake { get; set; } = true;

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip is not null && state == State.Stopped) Play();
    }

    private AudioSystem System => AudioSystem.Of(World);
    private double Now => World.Clock.RealTimeAsDouble;

    /// <summary>Seconds into the clip.</summary>
    public float Time => state switch
    {
        State.Playing => (float)Wrap(Now - startedAt),
        State.Paused => (float)Wrap(pausedElapsed),
        _ => 0f,
    };

    private double Wrap(double t) => Loop && Clip is { Length: > 0f } c ? t % c.Length : t;

    public bool IsPlaying => state == State.Playing && Clip is not null && (Loop || Now - startedAt < Clip.Length);

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!ReferenceEquals(voiceClip, Clip))
        {
            voice?.Dispose();
            voice = System.Backend.CreateVoice(Clip);
            voiceClip = Clip;
        }
        voice!.Stop();
        voice.Start(EffectiveVolume, Loop);
        state = State.Playing;
        startedAt = Now;
        System.Started(this);
    }

    public void Pause()
    {
        if (state != State.Playing) return;
        pausedElapsed = Now - startedAt;
        state = State.Paused;
        voice?.Pause();
    }

    public void UnPause()
    {
        if (state != State.Paused) return;
        startedAt = Now - pausedElapsed;
        state = State.Playing;
        voice?.Resume();
    }

    public void Resume() => UnPause();

    public void Stop()
    {
        state = State.Stopped;
        voice?.Stop();
        System.Ended(this);
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => System.PlayOneShot(clip, volume * volumeScale);

    /// <summary>Plays a clip once from a temporary object at a point; the object goes when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var world = World.Current;
        var go = world.CreateObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        world.Destroy(go, clip.Length);
    }

    private float EffectiveVolume => volume * System.ListenerVolume;

    internal void ApplyVolume()
    {
        if (state != State.Stopped) voice?.SetVolume(EffectiveVolume);
    }

    internal void ReleaseIfFinished()
    {
        if (state == State.Playing && !IsDestroyed && IsPlaying) return;
        if (state == State.Playing) state = State.Stopped;
        System.Ended(this);
    }

    protected internal override void OnDisable()
    {
        if (state == State.Playing) Stop();
    }

    protected internal override void OnDestroy()
    {
        voice?.Stop();
        voice?.Dispose();
        voice = null;
        System.Ended(this);
    }
}
