using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Game.Persistence;

namespace Recoil.Game.Screens;

/// <summary>
/// On the main camera: applies the stored volumes every frame, the master one to the listener and the
/// music one to the camera's own source, and reads the options file again ten times a second.
/// </summary>
public sealed class AudioSettings : Behaviour
{
    public float volume = 0.4f;
    public float musicVolume = 1f;

    private AudioSource? music;

    protected override void Start()
    {
        music = GetComponent<AudioSource>();
        if (Stored() is { } o)
        {
            volume = o.volume;
            musicVolume = o.musicVolume;
        }
        Invoke(nameof(LoadVolume), 0.1f);
    }

    protected override void Update() => AdjustVolume(volume, musicVolume);

    public void AdjustVolume(float newVolume, float mus)
    {
        AudioListener.Of(World).Volume = newVolume;
        if (music is { IsDestroyed: false }) music.Volume = mus;
    }

    public void LoadVolume()
    {
        if (Stored() is { } o)
        {
            volume = o.volume;
            if (music is { IsDestroyed: false }) music.Volume = o.musicVolume;
        }
        Invoke(nameof(LoadVolume), 0.1f);
    }

    private static Option? Stored() => SaveFiles.IsConfigured ? OptionsSystem.LoadOptions() : null;

    /// <summary>The main camera's audio settings, when it has them.</summary>
    public static AudioSettings? OnMainCamera(World world) => Recoil.Engine.Rendering.Camera.MainOf(world)?.GetComponent<AudioSettings>();
}
