using Recoil.Engine.Core;

namespace Recoil.Game.Enemies;

/// <summary>A lava egg: after its time it breaks as a prop does and lets out what it holds.</summary>
public sealed class LavaEggBehaviour : Behaviour
{
    public float timeBeforeHatch = 3f;

    private PropBehaviour? prop;

    protected override void Start() => prop = GetComponent<PropBehaviour>();

    protected override void Update()
    {
        timeBeforeHatch -= World.Clock.DeltaTime;
        if (timeBeforeHatch <= 0f && prop is not null) prop.hp = 0f;
    }
}
