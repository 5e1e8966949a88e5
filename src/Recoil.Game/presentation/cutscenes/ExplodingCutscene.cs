/*
 * Runs the animation and takes the camera on the first update, then waits for outside calls:
 * StartExploding begins the chain of blasts, BigExplosionEndExplosions ends it, and RevertCamera
 * returns the view and destroys the object.
 */
using Recoil.Engine.Core;

namespace Recoil.Game.Presentation.Cutscenes;

/// <summary>A beaten boss goes up in a chain of explosions and leaves its core; takes the camera at once.</summary>
public sealed class ExplodingCutscene : Cutscene
{
    public Template? explosion;
    public Template? explosionBig;
    public Template? coreToSpawn;
    internal bool exploding;

    protected override void Start()
    {
        base.Start();
        StopAnimation();
    }

    protected override void Update()
    {
        FrameAsBeaten();
        // TakeCamera sets playedAnimation even when there is no follow camera, so this happens
        // once.
        if (!playedAnimation) SetAsCameraTarget();
    }

    public void SetAsCameraTarget()
    {
        RunAnimation();
        TakeCamera();
    }

    public void StartExploding()
    {
        exploding = true;
        Invoke(nameof(Explosion), 0.15f);
    }

    public void Explosion()
    {
        // The call still pending when the chain ends stops here and schedules no other.
        if (!exploding) return;
        if (explosion is not null)
        {
            var p = Transform.Position;
            var r = World.CosmeticRandom;
            World.Spawn(explosion, new System.Numerics.Vector3(p.X + r.Range(-2f, 2f), p.Y + r.Range(-0.5f, 0.5f), 0f));
        }
        Invoke(nameof(Explosion), 0.15f);
    }

    public void BigExplosionEndExplosions()
    {
        SpawnHere(explosionBig);
        exploding = false;
    }

    public void RevertCamera()
    {
        GiveCameraBack();
        DestroyMe();
    }

    /// <summary>
    /// Called while the camera is still held, this returns the view through the base OnDestroy.
    /// </summary>
    public void DestroyMe() => LeaveBehind(coreToSpawn);

    public void InstantiateFader(Template fader) => SpawnHere(fader);
}
