namespace Recoil.Engine.Audio;

/// <summary>A playing sound the backend owns; the audio source tells it what to do.</summary>
public interface IAudioVoice : IDisposable
{
    void Start(float volume, bool loop);
    void Pause();
    void Resume();
    void Stop();
    void SetVolume(float volume);
}

/// <summary>Where sounds go: the host's sound device, or nowhere.</summary>
public interface IAudioBackend
{
    /// <summary>A voice for a clip, stopped.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Plays a clip once at a volume and forgets it.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>No device: nothing is heard, everything else (timing, play state) works the same.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice : IAudioVoice
    {
        public void Start(float volume, bool loop) { }
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void Dispose() { }
    }

    private static readonly Voice Shared = new();

    /// <summary>Sounds that would have been heard, voices and one-shots alike.</summary>
    public int PlayCount { get; private set; }

    public string? LastClip { get; private set; }

    public IAudioVoice CreateVoice(AudioClip clip) => Shared;

    public void PlayOneShot(AudioClip clip, float volume) => Count(clip);

    internal void Count(AudioClip clip)
    {
        PlayCount++;
        LastClip = clip.Name;
    }
}
