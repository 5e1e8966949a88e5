using Microsoft.Xna.Framework.Audio;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.IO;

namespace Recoil.Desktop;

/// <summary>
/// Sound through MonoGame. Without a sound device (no hardware, no OpenAL library) the first
/// attempt fails; we then say so once and play silently for the rest of the run.
/// </summary>
internal sealed class MonoGameAudioBackend(Log log) : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly SilentAudioBackend silent = new();
    private bool reported;

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public void Start(float volume, bool loop)
        {
            instance.IsLooped = loop;
            instance.Volume = volume;
            instance.Play();
        }

        public void Pause() => instance.Pause();
        public void Resume() => instance.Resume();
        public void Stop() => instance.Stop();
        public void SetVolume(float volume) => instance.Volume = Math.Clamp(volume, 0f, 1f);
        public void Dispose() => instance.Dispose();
    }

    private SoundEffect Effect(AudioClip clip)
    {
        if (!effects.TryGetValue(clip, out var e))
        {
            e = new SoundEffect(clip.ToBytes(), clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            effects[clip] = e;
        }
        return e;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        try
        {
            return new Voice(Effect(clip).CreateInstance());
        }
        catch (Exception ex) when (ex is InstancePlayLimitException or NoAudioHardwareException or InvalidOperationException)
        {
            Report(ex);
            return silent.CreateVoice(clip);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        try
        {
            // False when too many sounds play at once: that one is simply not heard.
            Effect(clip).Play(Math.Clamp(volume, 0f, 1f), 0f, 0f);
        }
        catch (Exception ex) when (ex is InstancePlayLimitException or NoAudioHardwareException or InvalidOperationException)
        {
            Report(ex);
        }
    }

    private void Report(Exception ex)
    {
        if (reported) return;
        reported = true;
        log.Error($"Sound failed ({ex.GetType().Name}: {ex.Message}); some sounds will not be heard.");
    }

    public void Dispose()
    {
        foreach (var e in effects.Values) e.Dispose();
        effects.Clear();
    }
}

internal static class DesktopAudio
{
    /// <summary>Registers the world's audio: the device if one answers, else silence and one log line.</summary>
    public static void Install(World world)
    {
        IAudioBackend backend;
        try
        {
            // A tiny probe clip: creating it is what touches the device first.
            using (new SoundEffect(new byte[882], 22050, AudioChannels.Mono)) { }
            backend = new MonoGameAudioBackend(world.Log);
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            world.Log.Info($"No sound device ({ex.GetType().Name}); playing silently.");
            backend = new SilentAudioBackend();
        }
        world.Services.Register(new AudioSystem(world, backend));
    }

    public static void Shutdown(World world)
    {
        if (world.Services.Get<AudioSystem>()?.Backend is IDisposable d) d.Dispose();
    }
}
