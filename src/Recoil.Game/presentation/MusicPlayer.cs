using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Presentation;

/// <summary>
/// Starts the scene's loop on the main camera's audio source, whose volume the options' music volume sets
/// (<see cref="Screens.AudioSettings"/>): in a level the loop of its world, read from the level's number
/// ("3-1" and "3-?" are world 3), elsewhere (menus, the level-up room) <see cref="otherMusic"/>.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    /// <summary>The worlds' loops, world 1 first.</summary>
    public AudioClip?[] worldMusic = [];

    public AudioClip? otherMusic;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        // Something else (a cutscene's music) already plays here.
        if (source is null || source.IsPlaying) return;
        var clip = Pick(World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>()?.levelNumb);
        if (clip is null) return;
        source.Clip = clip;
        source.Loop = true;
        source.Play();
    }

    /// <summary>The loop for a level of that number (null: no level here).</summary>
    public AudioClip? Pick(string? levelNumb)
    {
        int world = WorldOf(levelNumb);
        return world >= 1 && world <= worldMusic.Length && worldMusic[world - 1] is { } own ? own : otherMusic;
    }

    /// <summary>The world of a level number ("2-1" → 2), 0 for none ("?-?", the level-up room).</summary>
    public static int WorldOf(string? levelNumb) =>
        levelNumb is { Length: >= 3 } n && char.IsAsciiDigit(n[0]) && n[1] == '-' ? n[0] - '0' : 0;
}
