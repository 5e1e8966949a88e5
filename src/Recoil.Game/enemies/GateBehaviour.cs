using Recoil.Engine.Animation;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>A gate whose opening animation waits <see cref="invokeAfter"/> seconds before it plays.</summary>
public sealed class GateBehaviour : Behaviour
{
    public float invokeAfter;
    public Animator? anim;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        SetSpeed(0f);
        if (invokeAfter <= 0f) SetSpeed(1f);
        else Invoke(nameof(ChangeSpeed), invokeAfter);
    }

    public void ChangeSpeed() => SetSpeed(1f);

    private void SetSpeed(float s)
    {
        if (anim is not null) anim.Speed = s;
    }
}
