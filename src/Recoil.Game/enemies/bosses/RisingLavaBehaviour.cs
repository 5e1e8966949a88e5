using Recoil.Engine.Animation;
using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>The lava of the lava boss's room: it waits (its rise animation stopped) until the boss starts it.</summary>
public sealed class RisingLavaBehaviour : Behaviour
{
    public Animator? anim;

    public bool Rising => anim is { Speed: > 0f };

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        if (anim is not null) anim.Speed = 0f;
    }

    public void StartRising()
    {
        if (anim is not null) anim.Speed = 1f;
    }
}
