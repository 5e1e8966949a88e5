/*
 * Holds what an object drops on death and, for capsules, what they turn into. Start settles the
 * orb counts and the capsule's rolls, Update looks for a room until one accepts it, and Die,
 * called from outside, throws the orbs. Start and Die share the controller's destroyedCanister
 * count, so breaking one capsule affects what later ones become.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;

namespace Recoil.Game.Progression;

/// <summary>
/// Sprays experience orbs and death objects when its owner dies. On an experience capsule it also
/// decides, when the capsule is set up, whether the capsule becomes the omega pickup, grows with
/// the hero's level, brings a medikit or is a mimic, and hides the capsule in a random room.
/// </summary>
public sealed class OnDeathExp : Behaviour
{
    public int littleXP = 1;
    public int bigXP;
    public Template? littleObjXP;
    public Template? bigObjXP;
    public Template? explosion;
    public bool isApplicationQuitting;
    public float force = 20f;
    public float xx = -5f;
    public float y = 10f;
    public bool isCapsule;
    public GameObject? player;
    public bool setted;
    public bool tutorial;
    public float medikitChance;
    public float mimicChance;
    public Template? medikit;
    public Template? mimic;
    public Template? omega;
    public Template? spawnOnDeath;
    public GameObject? spawnPoint;

    private GMBehaviour? gm;

    protected override void Start()
    {
        player = World.FindWithTag(Tags.Player);
        gm = World.FindWithTag("GM")?.GetComponent<GMBehaviour>() ?? GMBehaviour.instance;
        var p = player?.GetComponent<PlayerTouch>() ?? PlayerTouch.instance;
        // With no hero to be found, the rules below treat the level as 1.
        int heroLevel = p?.level ?? 1;

        if (isCapsule && !tutorial && gm is not null)
        {
            // Past level 1, the first capsule turns into the omega pickup as long as none has been
            // counted; adding to the count below ends that case. On level 2 a hero of level 3 or
            // more gets it whatever the count.
            bool firstBreak = gm.destroyedCanister <= 0 && gm.currentLevel > 1;
            bool strongHero = heroLevel >= 3 && gm.currentLevel == 2;
            if (firstBreak || strongHero)
            {
                if (omega is not null) Spawn(omega, Transform.Position, Quaternion.Identity);
                gm.destroyedCanister += 1;
                World.Destroy(GameObject);
            }
        }
        if (tutorial) medikitChance = 0f;
        // One small orb more per hero level: a capsule with littleXP 1 and a level 4 hero holds 5,
        // or 6 with the Cursed hero.
        if (isCapsule) littleXP += heroLevel;
        if (SelectablesManager.currentCharName == CharacterNames.Cursed)
        {
            littleXP += 1;
            // Large orbs are increased only where there is already one, so the Cursed hero does
            // not add them to owners that had none.
            if (bigXP >= 1) bigXP += 1;
        }
        // The random value is read before the other conditions, even for owners that are not
        // capsules, so reordering them would shift later draws. The medikit needs the hero at a
        // quarter of full health or less, such as 2 of 8, and comes beside the capsule.
        if (World.Random.Value <= medikitChance && isCapsule && p is not null && p.hp <= p.hpmax * 0.25f && medikit is not null)
            Spawn(medikit, Transform.Position, Quaternion.Identity);
        if (World.Random.Value <= mimicChance && isCapsule && heroLevel >= 2 && mimic is not null)
        {
            Spawn(mimic, Transform.Position, Quaternion.Identity);
            // Unlike the medikit, the mimic takes the capsule's place.
            World.Destroy(GameObject);
        }
    }

    protected override void Update()
    {
        if (!isCapsule || tutorial || setted) return;
        setted = RoomPlacement.TryPlace(this);
    }

    /// <summary>Drops the orbs and death objects. The caller destroys the object.</summary>
    public void Die()
    {
        var at = spawnPoint is not null ? spawnPoint.Transform.Position : Transform.Position;
        // Set by OnApplicationQuit, so a death during shutdown spawns nothing.
        if (isApplicationQuitting) return;
        for (int i = 0; i < littleXP; i++) Throw(littleObjXP, at, 0.75f, 1.25f);
        for (int i = 0; i < bigXP; i++) Throw(bigObjXP, at, 0.65f, 1f);
        if (spawnOnDeath is not null) Spawn(spawnOnDeath, at, Quaternion.Identity);
        if (explosion is not null) Spawn(explosion, at, Quaternion.Identity);
        if (isCapsule)
        {
            // Falls back to the shared instance in case Die is called before Start has filled gm.
            var g = gm ?? GMBehaviour.instance;
            if (g is not null) g.destroyedCanister += 1;
        }
    }

    private void Throw(Template? orb, Vector3 at, float sMin, float sMax)
    {
        if (orb is null) return;
        var copy = Spawn(orb, at, Quaternion.Identity);
        copy.Transform.Rotate(World.Random.Range(0f, 360f));
        // The sideways part lies between -5 and 5 by default, against a fixed upward 10. With r =
        // 3, s = 0.75 and force 20, the push is (45, 150).
        float r = World.Random.Range(-xx, xx);
        float s = World.Random.Range(sMin, sMax);
        Push.Force(copy, new Vector2(r, y) * force * s);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherCollider.GameObject;
        // A capsule destroys objects tagged Rimbalzino that hit it; other owners ignore the
        // contact.
        if (isCapsule && other.CompareTag("Rimbalzino")) World.Destroy(other);
    }

    protected override void OnApplicationQuit() => isApplicationQuitting = true;
}
