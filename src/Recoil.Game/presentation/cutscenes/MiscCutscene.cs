/*
 * Runs a scripted scene that begins when the hero comes within activeRange, when startAnimation is
 * set, or on its own if startsAlready is true. Update watches for these and goes through Begin,
 * which takes the camera only when useRedirect is set. The public methods are steps to be called
 * while the scene runs. SetAsCameraTarget and RevertCamera form a pair, as the first saves the
 * controller's bountyHunters and the second writes it back.
 */
using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Online;
using Recoil.Game.Persistence;
using Recoil.Game.Progression;

namespace Recoil.Game.Presentation.Cutscenes;

/// <summary>
/// The general cutscene: set off by the hero coming near (or already running), it locks the room,
/// takes the camera and offers its animation explosions, shakes, spawns, music, unlocks and the
/// start of the run's next loop.
/// </summary>
public sealed class MiscCutscene : Cutscene
{
    public const string ExpCapsulePath = "Prefabs/World/ExpCapsule";

    public GameObject? coperchio;
    public Template? objToSpawn;
    public Template? explosion;
    public GameObject? spawnPoint;
    public bool useRedirect = true;
    public bool startsAlready;
    public bool startAnimation;
    public float activeRange = 5f;
    public bool cam_shaking;
    internal bool exploding;
    /// <summary>
    /// Seconds between explosions, kept so that Explosion can schedule its own successor.
    /// </summary>
    internal float oldexptimer;
    internal bool oldBounty;

    protected override void Start()
    {
        base.Start();
        if (!startsAlready) StopAnimation();
    }

    protected override void Update()
    {
        if (cam_shaking) ShakeCamera();
        if (!startsAlready && DistanceToPlayer() <= activeRange)
        {
            // Only the locker's first child is switched on. This and FrameAsBeaten repeat each
            // frame in range, even after the animation has played; only Begin is held back by
            // playedAnimation.
            var locker = World.FindWithTag(Tags.RoomLocker);
            if (locker is not null && locker.Transform.ChildCount > 0) locker.Transform.GetChild(0).GameObject.SetActive(true);
            FrameAsBeaten();
            if (!playedAnimation) Begin();
        }
        // A one-shot request that works at any distance and leaves the room locker alone; clearing
        // it stops the request from being handled again next frame.
        if (startAnimation)
        {
            StartAnimation();
            startAnimation = false;
        }
    }

    private void Begin()
    {
        if (useRedirect) SetAsCameraTarget();
        else
        {
            RunAnimation();
            // This path skips TakeCamera, so it marks the scene as played itself, which keeps
            // Update and StartAnimation from beginning it again.
            playedAnimation = true;
        }
    }

    public void StartAnimation()
    {
        if (!playedAnimation) Begin();
    }

    public void StartExploding(float explosionTimer)
    {
        exploding = true;
        oldexptimer = explosionTimer;
        // The first explosion comes after the delay, not at once, and the same delay then
        // separates the later ones.
        Invoke(nameof(Explosion), explosionTimer);
    }

    /// <summary>
    /// A call already scheduled still arrives, but Explosion sees the flag down and schedules no
    /// more.
    /// </summary>
    public void StopExploding() => exploding = false;

    public void ExplodeOnce()
    {
        if (explosion is null) return;
        var p = Transform.Position;
        var r = World.CosmeticRandom;
        // Scatters around the object: at (10, 4) the explosion lands with x from 9 to 11 and y
        // from 3.5 to 4.5.
        World.Spawn(explosion, new Vector3(p.X + r.Range(-1f, 1f), p.Y + r.Range(-0.5f, 0.5f), 0f));
    }

    public void Explosion()
    {
        if (!exploding) return;
        ExplodeOnce();
        Invoke(nameof(Explosion), oldexptimer);
    }

    public void StartShaking() => cam_shaking = true;

    public void StopShaking() => cam_shaking = false;

    public void ShakeCamera() => GameManager.ShakeCamera(0.25f, 0.25f);

    public void SetAsCameraTarget()
    {
        if (Controller() is { } gm) oldBounty = gm.bountyHunters;
        RunAnimation();
        TakeCamera();
    }

    public void RevertCamera()
    {
        // Needs an earlier SetAsCameraTarget, since oldBounty is false until that has saved a
        // value.
        if (Controller() is { } gm) gm.bountyHunters = oldBounty;
        GiveCameraBack();
    }

    /// <summary>
    /// Falls back to this object's own position when the spawn point is unset or destroyed, and
    /// flattens Z to 0.
    /// </summary>
    private Vector3 SpawnAt => (spawnPoint is { IsDestroyed: false } p ? p.Transform.Position : Transform.Position) with { Z = 0f };

    public void SpawnBoss()
    {
        if (objToSpawn is not null) World.Spawn(objToSpawn, SpawnAt);
    }

    public void Instantiator(Template template) => World.Spawn(template, SpawnAt);

    public void DestroyMe() => World.Destroy(GameObject);

    public void SpawnExp()
    {
        var capsule = World.Spawn(ExpCapsulePath, Vector3.Zero, Quaternion.Identity);
        // Die sprays the orbs straight away, without waiting for the capsule to be broken.
        if (capsule?.GetComponent<OnDeathExp>() is { } exp) exp.Die();
        else World.Log.Error($"No \"{ExpCapsulePath}\" with its experience to spray.");
    }

    public void BlockCopertchio() => coperchio?.SetActive(true);

    public void Unlock(int i) => SetFlag(i, secondList: false);

    public void UnlockFromSecondList(int i) => SetFlag(i, secondList: true);

    private void SetFlag(int i, bool secondList)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)i >= DataSystem.HeroSlots)
        {
            World.Log.Error($"Cutscene unlock: {i} is not a hero's place (0 to {DataSystem.HeroSlots - 1}).");
            return;
        }
        // Without configured save files a valid unlock is dropped silently.
        if (SaveFiles.IsConfigured) UnlockFlags.SetInFile(i, secondList);
    }

    public void PlayMusic(AudioClip clip)
    {
        var source = Camera.MainOf(World)?.GetComponent<AudioSource>();
        if (source is null) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>The cutscene closing the last level: the run starts its next loop.</summary>
    public void LoopGame()
    {
        // A hero that died while the cutscene played keeps its death screen.
        if (Controller() is { playerDead: false } gm) gm.StartNextLoop();
    }

    private GMBehaviour? Controller() => World.FindWithTag(Tags.GM)?.GetComponent<GMBehaviour>();
}
