namespace Recoil.Game.Persistence;

/// <summary>The options ("/options.bang"). Volumes lie in [0, 1].</summary>
public sealed class Option
{
    public float volume = 0.5f;
    public float musicVolume = 1f;
    public bool toggleVibration = true;
}
