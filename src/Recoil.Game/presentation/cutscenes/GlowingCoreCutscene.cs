using Recoil.Engine.Core;
using Recoil.Game.Core;

namespace Recoil.Game.Presentation.Cutscenes;

/// <summary>A glowing core wakes when the hero comes within 5: its eye opens with a jolt, then it leaves what it holds.</summary>
public sealed class GlowingCoreCutscene : Cutscene
{
    public const float Range = 5f;

    public Template? coreToSpawn;

    protected override void Start()
    {
        base.Start();
        StopAnimation();
    }

    protected override void Update()
    {
        if (DistanceToPlayer() > Range) return;
        FrameAsBeaten();
        if (!playedAnimation) SetAsCameraTarget();
    }

    public void SetAsCameraTarget()
    {
        RunAnimation();
        TakeCamera();
    }

    public void OpenEye() => GameManager.ShakeCamera(0.4f, 0.1f);

    public void RevertCamera()
    {
        GiveCameraBack();
        DestroyMe();
    }

    public void DestroyMe() => LeaveBehind(coreToSpawn);
}
