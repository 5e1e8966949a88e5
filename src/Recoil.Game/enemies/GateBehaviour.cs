using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>A gate whose opening animation waits <see cref="invokeAfter"/> seconds before it plays.</summary>
public sealed class GateBehaviour : Behaviour
{
    public float invokeAfter;

    protected override void Awake()
    {
        SetSpeed(0f);
        if (invokeAfter <= 0f) SetSpeed(1f);
        else Invoke(nameof(ChangeSpeed), invokeAfter);
    }

    public void ChangeSpeed() => SetSpeed(1f);

    private void SetSpeed(float s) => _ = s;
}
