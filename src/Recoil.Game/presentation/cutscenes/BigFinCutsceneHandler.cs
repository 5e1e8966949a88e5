using Recoil.Engine.Core;

namespace Recoil.Game.Presentation.Cutscenes;

/// <summary>The big fish's entrance: near enough, the camera turns to it and the animation brings the boss.</summary>
public sealed class BigFinCutsceneHandler : Cutscene
{
    public Template? bigFin;
    public Template? harmlessExplosion;
    public float range = 5f;
    public float hp = 25f;
    public bool nextBoss;

    /// <summary>Raised with the big fish as it is spawned (to make it the room's boss).</summary>
    public event Action<BigFinCutsceneHandler, GameObject>? Created;

    protected override void Start()
    {
        base.Start();
        StopAnimation();
    }

    protected override void Update()
    {
        if (DistanceToPlayer() > range) return;
        FrameAsBeaten();
        if (!playedAnimation) SetAsCameraTarget();
    }

    public void SetAsCameraTarget()
    {
        Invoke(nameof(StartAnimation), 1.25f);
        TakeCamera();
    }

    public void StartAnimation() => RunAnimation();

    public void RevertCamera()
    {
        GiveCameraBack();
        World.Destroy(GameObject);
    }

    public void CreateExplosion() => SpawnHere(harmlessExplosion);

    public void CreateFish()
    {
        if (SpawnHere(bigFin) is { } fish) Created?.Invoke(this, fish);
    }
}
