using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Engine.Physics;
using Recoil.Game.Content;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Weapons;

namespace Recoil.Game.Tests.Weapons;

/// <summary>
/// A shot must never pass through the thinnest wall (one cell) or the thinnest body without
/// touching it, at the fastest speed any weapon gives a shot and at four times that (speed boosts,
/// rockets speeding up): the guard for any change to how shots are swept.
/// </summary>
public sealed class TunnellingTests : GameTest
{
    private const float TargetX = 2f;

    public static TheoryData<string, bool, float> Cases()
    {
        var data = new TheoryData<string, bool, float>();
        foreach (var w in Weapons().Append(EnemyContent.EnemyOrb))
            foreach (float times in new[] { 1f, 4f })
            {
                data.Add(w.Name, false, times);
                data.Add(w.Name, true, times);
            }
        return data;
    }

    private static IEnumerable<Template> Weapons() =>
        WeaponContent.T1.Concat(WeaponContent.T2).Concat(WeaponContent.T3).Concat(WeaponContent.T4).Concat(WeaponContent.T5);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shot_at_the_fastest_speed_never_passes_through_a_wall_or_an_enemy(string weaponName, bool enemy, float times)
    {
        using var run = new HeadlessRunner();
        var world = run.World;
        GameContent.Register(world);

        // The fastest a weapon sends a shot: its bullet's own speed plus the weapon's at the top of its randomiser.
        float fastest = 0f;
        WeaponHandler? gun = null;
        foreach (var t in Weapons())
        {
            var w = world.Spawn(t).GetComponent<WeaponHandler>()!;
            if (w.bullet?.Name is null) continue;
            var probe = world.Spawn(w.bullet).GetComponent<BulletHandler>();
            if (probe is not null) fastest = Math.Max(fastest, probe.speed + w.bspeed * (1f + w.speedRandomizer));
            if (t.Name == weaponName) gun = w;
        }
        run.Step();
        foreach (var go in world.FindAllWithTag(BulletHandler.FriendlyTag)) world.Destroy(go);
        run.Step();
        // The enemies' shot is fired as a weapon's would be.
        var bullet = weaponName == EnemyContent.EnemyOrb.Name ? EnemyContent.EnemyOrb : gun?.bullet;
        Assert.NotNull(bullet);
        if (gun is { isLaser: true }) return; // a beam is a ray cast, not a body

        float farFace;
        EnemyMovement? target = null;
        if (enemy)
        {
            // The thinnest enemy across (a bat is 0.3 high, turned on its side here), floating.
            // An enemy shot's moving target is the hero, a body as thin.
            bool hostile = bullet == EnemyContent.EnemyOrb;
            var e = world.CreateObject(hostile ? "Hero" : "Enemy");
            e.Tag = hostile ? Tags.Player : Tags.Enemy;
            e.Layer = hostile ? ProjectSettings.Layer.Player : ProjectSettings.Layer.Enemy;
            e.Transform.Position = new Vector3(TargetX, 0f, 0f);
            e.AddComponent<Rigidbody>().GravityScale = 0f;
            e.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.36f);
            if (!hostile)
            {
                target = e.AddComponent<EnemyMovement>();
                target.maxHp = target.hp = 1000f;
            }
            farFace = TargetX + 0.15f;
        }
        else
        {
            var wall = world.CreateObject("Wall");
            wall.Tag = Tags.Wall;
            wall.Transform.Position = new Vector3(TargetX, 0f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector2(RoomLayout.CellSize, 2f);
            farFace = TargetX + RoomLayout.CellSize / 2f;
        }
        run.Step();

        var shot = world.Spawn(bullet, Vector3.Zero, Quaternion.Identity).GetComponent<BulletHandler>()!;
        shot.speed = fastest * times;
        // Held at that speed and able to hurt, so a touch shows on the enemy.
        shot.hasSpeedDecay = false;
        shot.damage = 1f;
        float furthest = 0f;
        for (int i = 0; i < 120 && !shot.IsDestroyed; i++)
        {
            run.Step();
            if (!shot.IsDestroyed) furthest = Math.Max(furthest, shot.Transform.Position.X);
        }

        Assert.True(fastest > 10f, $"fastest shot {fastest}");
        // A melee strike goes on through enemies and walls by design.
        bool strikeGoesOn = shot.bulletType == BulletHandler.BulletType.Melee;
        if (strikeGoesOn && !enemy) Assert.True(furthest > farFace, $"{weaponName}'s strike stopped at the wall");
        if (!strikeGoesOn) Assert.True(furthest < farFace, $"{weaponName}'s shot at {shot.speed:F1} u/s reached x = {furthest:F2}, beyond the far face at {farFace:F2}");
        if (target is not null && shot.GameObject.CompareTag(BulletHandler.FriendlyTag)) Assert.True(target.hp < 1000f, $"{weaponName}'s shot never touched the enemy");
    }
}
