using System.Numerics;
using Recoil.Engine.Core;

namespace Recoil.Game.Presentation.Cutscenes;

/// <summary>The big fish splits: little fish leave its spawn point a quarter second apart, each turned at random.</summary>
public sealed class FishDivideCutscene : Cutscene
{
    public int divideIn;
    internal int originalDivide;
    public Template? littlefish;
    public Template? objToSpawn;
    public GameObject? spawnPoint;

    protected override bool HidesFollowers => false;

    protected override void Awake() => originalDivide = divideIn;

    protected override void Start()
    {
        base.Start();
        if (originalDivide == 0) originalDivide = divideIn;
    }

    public void SetAsCameraTarget() => TakeCamera();

    public void SpawnBoss() => SpawnHere(objToSpawn);

    public void Subdivide()
    {
        if (divideIn <= 0) return;
        if (littlefish is not null)
        {
            var at = (spawnPoint is { IsDestroyed: false } p ? p.Transform.Position : Transform.Position) with { Z = 0f };
            // Cosmetic stream: a split must not shift the fight's own draws.
            float degrees = World.CosmeticRandom.Range(0f, 360f);
            var fish = World.Spawn(littlefish, at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));
            // A school of more than two, even if each is shot as it comes out and never three swim at once.
            if (originalDivide > 2 && fish.GetComponent<Recoil.Game.Enemies.LittleFinBehaviour>() is { } fin) fin.canAnimate = true;
        }
        Invoke(nameof(Subdivide), 0.25f);
        divideIn--;
    }

    public void RevertCamera() => GiveCameraBack();

    public void DestroyMe() => World.Destroy(GameObject);
}
