using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Enemies;

/// <summary>The timed exit: when its time is up the screen fades and, a second later, the way on opens under the hero.</summary>
public sealed class IcerBehaviour : Behaviour
{
    public float time = 3f;
    public Template? fader;
    public Template? nextLevel;
    public bool created;

    /// <summary>The time it started with.</summary>
    public float StartTime { get; private set; }

    /// <summary>Raised once, when the time runs out.</summary>
    public event Action<IcerBehaviour>? TimeUp;

    protected override void Start() => StartTime = time;

    protected override void Update()
    {
        time -= World.Clock.DeltaTime;
        if (time > 0f || created) return;
        created = true;
        TimeUp?.Invoke(this);
        if (fader is not null) World.Spawn(fader);
        Invoke(nameof(LoadNextLevel), 1f);
    }

    public void LoadNextLevel()
    {
        // A hero that died in the last second is on the death screen: no level behind it.
        if (GMBehaviour.instance is { IsDestroyed: false, playerDead: true }) return;
        var hero = World.FindWithTag(Tags.Player);
        if (nextLevel is not null && hero is not null) Spawn(nextLevel, hero.Transform.Position, Quaternion.Identity);
        World.Destroy(GameObject);
    }
}
