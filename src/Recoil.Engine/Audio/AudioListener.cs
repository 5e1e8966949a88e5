using Recoil.Engine.Core;

namespace Recoil.Engine.Audio;

/// <summary>The master volume every sound is played at, 0 to 1. One per world, kept in its services.</summary>
public sealed class AudioListener
{
    private float volume = 1f;

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The world's listener, made on first use.</summary>
    public static AudioListener Of(World world)
    {
        var listener = world.Services.Get<AudioListener>();
        if (listener is null)
        {
            listener = new AudioListener();
            world.Services.Register(listener);
        }
        return listener;
    }
}
