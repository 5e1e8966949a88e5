using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;
using Recoil.Game.Presentation;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Enemies;

/// <summary>
/// The big fish: when its health runs out it leaves its divider (the little fish, or the end of the
/// fight) in its place; the destroyer, the last big fish, also opens the way out.
/// </summary>
public sealed class BigFinHandler : Behaviour
{
    public EnemyMovement? enem;
    public Template? divider;
    public Template? expCapsule;
    public bool destroyer;
    public Vector3 pos;

    /// <summary>Raised once, the frame its health runs out, before the divider appears (for cutscenes and effects).</summary>
    public event Action<BigFinHandler>? Split;

    protected override void Start() => enem = GetComponent<EnemyMovement>();

    protected override void Update()
    {
        if (enem is null || enem.hp > 0f || GameObject.IsDestroyPending) return;
        Split?.Invoke(this);
        if (divider is not null) Spawn(divider, Transform.Position, Quaternion.Identity);
        var reward = World.FindWithTag(Tags.EXPpoint);
        if (destroyer && reward is not null)
        {
            if (World.FindWithTag(Tags.Rope)?.GetComponent<Collider>() is { } rope) rope.Enabled = true;
            reward.GetComponent<Explode>()?.ExplodeMe();
            if (Camera.MainOf(World)?.GetComponent<CameraNearBoss>() is { } cam)
            {
                cam.nearBoss = false;
                cam.bossBeated = true;
                cam.isBossRoom = true;
            }
            if (expCapsule is not null)
            {
                var burst = Spawn(expCapsule, pos, Quaternion.Identity);
                burst.GetComponent<OnDeathExp>()?.Die();
                World.Destroy(burst);
            }
        }
        // The fight goes on in the divider: this body leaving must not open the exit as a beaten boss does.
        if (!destroyer) enem.isBoss = false;
        World.Destroy(GameObject);
    }
}
