using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Presentation.Effects;

/// <summary>Goes <see cref="time"/> seconds after its last child is gone.</summary>
public sealed class DieWithNoChild : Behaviour
{
    public float time = 3f;
    private bool requested;

    protected override void Update()
    {
        if (Transform.ChildCount > 0 || requested) return;
        requested = true;
        World.Destroy(GameObject, time);
    }
}

/// <summary>Switches each object on (or off) once its own time has run out, and keeps it so.</summary>
public sealed class AfterTimeActivateObject : Behaviour
{
    public GameObject?[] obj_ = [];
    public float[] time_ = [];
    public bool active;

    protected override void Update()
    {
        int n = Math.Min(obj_.Length, time_.Length);
        for (int i = 0; i < n; i++)
        {
            if (time_[i] > 0f) time_[i] -= World.Clock.DeltaTime;
            if (time_[i] <= 0f && obj_[i] is { IsDestroyed: false } o && o.ActiveSelf != active) o.SetActive(active);
        }
    }
}

/// <summary>Bursts of particles: every <see cref="maxtime"/> seconds, <see cref="repeater"/> of them picked at random, turned at random.</summary>
public sealed class CustomParticles : Behaviour
{
    public float time;
    public float maxtime;
    public Template[] particles = [];
    public bool hasRandomRotation = true;
    public int repeater = 1;

    protected override void Update()
    {
        if (time > 0f) time -= World.Clock.DeltaTime;
        if (time > 0f || repeater <= 0 || particles.Length == 0) return;
        for (int i = 0; i < repeater; i++)
        {
            var t = particles[World.Random.Range(0, particles.Length)];
            var rotation = hasRandomRotation
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, World.Random.Range(0f, 360f) * MathF.PI / 180f)
                : Quaternion.Identity;
            World.Spawn(t, Transform.Position, rotation);
        }
        time = maxtime;
    }
}

/// <summary>Animation events that spawn a template at a point.</summary>
public sealed class AnimationUtilities : Behaviour
{
    public GameObject? spawnPoint;

    public void Instantiator(Template t) => World.Spawn(t, (spawnPoint ?? GameObject).Transform.Position, Quaternion.Identity);
}

/// <summary>Animation events: spawn a template at a point (and go), or just go.</summary>
public sealed class OnAnimationInstance : Behaviour
{
    public GameObject? instPoint;
    public Template? inst;
    public bool die = true;

    public void Instantiator()
    {
        if (inst is not null) World.Spawn(inst, (instPoint ?? GameObject).Transform.Position, Quaternion.Identity);
        if (die) World.Destroy(GameObject);
    }

    public void Die() => World.Destroy(GameObject);
}

/// <summary>Animation event: the object goes.</summary>
public sealed class OnAnimationEndDie : Behaviour
{
    public void Die() => World.Destroy(GameObject);
}

/// <summary>Animation event: the parent goes, and this with it; without a parent, this alone.</summary>
public sealed class AnimationEndKillParent : Behaviour
{
    public void AnimationEndDies() => World.Destroy(Transform.Parent?.GameObject ?? GameObject);
}

/// <summary>On its first frame every direct child takes the object's tag.</summary>
public sealed class PassTag : Behaviour
{
    protected override void Start()
    {
        foreach (var child in Transform.Children) child.GameObject.Tag = GameObject.Tag;
    }
}

/// <summary>When created, lets its children go, each keeping its place in the world.</summary>
public sealed class RemoveSelfParentForChildren : Behaviour
{
    protected override void Awake()
    {
        while (Transform.ChildCount > 0) Transform.GetChild(Transform.ChildCount - 1).SetParent(null, worldPositionStays: true);
    }
}

/// <summary>Puts the hero at this point of the level, still and in the air, and goes.</summary>
public sealed class SetSpawnPoint : Behaviour
{
    protected override void Start()
    {
        var hero = World.FindWithTag(Tags.Player);
        if (hero is not null)
        {
            var p = Transform.Position;
            hero.Transform.Position = new Vector3(p.X, p.Y, 10f);
            if (hero.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector2.Zero;
            if (hero.GetComponent<PlayerTouch>() is { } touch)
            {
                touch.jumping = true;
                touch.grounded = false;
            }
        }
        World.Destroy(GameObject);
    }
}

/// <summary>Plays a sound at the camera on its first frame; its animation can pause the music and bring it back.</summary>
public sealed class PlaySoundOnStart : Behaviour
{
    public AudioClip? audiotoPlay;
    public bool startAlready = true;
    private bool pausedMusic;

    protected override void Start()
    {
        if (startAlready && audiotoPlay is not null) PlayAudio(audiotoPlay);
    }

    public void PlayAudio(AudioClip clip) => AudioSource.PlayClipAtPoint(clip, Camera.MainOf(World)?.Transform.Position ?? Vector3.Zero);

    public void PauseMusic()
    {
        if (Music() is { } m)
        {
            m.Pause();
            pausedMusic = true;
        }
    }

    public void DestroyMe()
    {
        Resume();
        World.Destroy(GameObject);
    }

    // Gone some other way, it still gives the music back.
    protected override void OnDestroy() => Resume();

    private void Resume()
    {
        if (!pausedMusic) return;
        pausedMusic = false;
        Music()?.UnPause();
    }

    private AudioSource? Music() => Camera.MainOf(World)?.GetComponent<AudioSource>();
}

/// <summary>Carries the sounds it was given and, as designed, plays none of them when it goes.</summary>
public sealed class PlaySoundOnDestroy : Behaviour
{
    public AudioClip[] sound = [];
}
