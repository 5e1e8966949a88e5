/*
 * Moves an experience orb and pays it out once. Awake finds the hero and a stealer, Update drifts
 * towards one of them, and OnTriggerEnter does the paying, so moving close is not enough without a
 * trigger contact. While a stealer exists the orb is not drawn to the hero, though touching the
 * hero's catcher still pays the hero. Collect then hides the orb and destroys it shortly after.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Game.Core;
using Recoil.Game.Player;

namespace Recoil.Game.Progression;

/// <summary>An experience orb: drifts to the hero (or to an experience stealer) once close, and pays out on the hero's catcher.</summary>
public sealed class ExpBehaviour : Behaviour
{
    public float expAdd = 1f;
    public bool added;
    public float speed = 1f;

    /// <summary>The fastest an orb drifts: the drift speeds up each frame in range, and must not grow without end.</summary>
    public const float MaxSpeed = 30f;

    public Template? tmpAudio;
    public GameObject? player;
    public ExpStealer? expStealer;

    /// <summary>
    /// Reused between orbs to avoid a new list for each. A ThreadStatic initializer would run on
    /// one thread only, hence the ??= where they are used.
    /// </summary>
    [ThreadStatic] private static List<Collider>? ownScratch, heroScratch;

    protected override void Awake()
    {
        player = World.FindWithTag(Tags.Player);
        expStealer = World.FindObjectOfType<ExpStealer>();
        PassThroughHero();
    }

    // An orb is collected by the hero's catcher area; its body must not land on the hero's and lift it.
    private void PassThroughHero()
    {
        if (player is null) return;
        var own = ownScratch ??= new List<Collider>();
        var hero = heroScratch ??= new List<Collider>();
        GameObject.GetComponents(own);
        player.GetComponentsInChildren(hero);
        foreach (var a in own)
        {
            // Triggers are left out on both sides, so the catcher area can still detect the orb.
            if (a.IsTrigger) continue;
            foreach (var b in hero)
                if (!b.IsTrigger) World.Physics.IgnoreCollision(a, b, true);
        }
        // Emptied so the static lists don't keep colliders of destroyed objects alive.
        own.Clear();
        hero.Clear();
    }

    protected override void Update()
    {
        var here = Transform.Position2;
        if (expStealer is not null && !expStealer.IsDestroyed)
        {
            if (Vector2.Distance(here, expStealer.Transform.Position2) <= 3f)
            {
                Speed(1.5f);
                MoveTowards(expStealer.Transform.Position);
            }
            // Returns even when the stealer is out of reach: the orb waits where it is until the
            // stealer is destroyed.
            return;
        }
        if (player is null || player.IsDestroyed) return;
        float d = Vector2.Distance(here, player.Transform.Position2);
        // The wide pull needs attractiveBoy; without it the orb moves only within 0.5. At d = 0.4
        // with it, both blocks run, so a speed of 1 goes to 1.1 and then 1.65, with two moves in
        // one frame.
        if (Stats.attractiveBoy && d <= 5f)
        {
            Speed(1.1f);
            MoveTowards(player.Transform.Position);
        }
        if (d <= 0.5f)
        {
            Speed(1.5f);
            MoveTowards(player.Transform.Position);
        }
    }

    /// <summary>
    /// Growth is per call and is not undone when the orb leaves range. From 1, a factor of 1.5
    /// reaches the cap on the 9th call and 1.1 on the 36th.
    /// </summary>
    private void Speed(float factor) => speed = MathF.Min(speed * factor, MaxSpeed);

    private void MoveTowards(Vector3 target)
    {
        var pos = Transform.Position;
        var to = new Vector2(target.X - pos.X, target.Y - pos.Y);
        float len = to.Length();
        float step = speed * World.Clock.DeltaTime;
        // Snaps to the target rather than overshooting, and keeps a zero length out of the
        // division below. At speed 30 and a 0.02 s frame the step is 0.6: a gap of 0.5 snaps, a
        // gap of 1.2 is halved.
        if (len <= step || len == 0f)
        {
            Transform.Position = new Vector3(target.X, target.Y, pos.Z);
            return;
        }
        to *= step / len;
        Transform.Position = new Vector3(pos.X + to.X, pos.Y + to.Y, pos.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Collect clears Enabled, so a contact during the half second before destruction pays
        // nothing.
        if (!Enabled) return;
        var area = other.GameObject;
        if (area.CompareTag("ExpCatcher") && !added)
        {
            added = true;
            var hero = PlayerOf(area);
            if (hero is not null) hero.exp += expAdd;
            Collect();
            return;
        }
        if (expStealer is not null && !expStealer.IsDestroyed && IsPartOf(area, expStealer.GameObject))
        {
            // The cast drops the fraction: an orb worth 1.5 gives the stealer 1, while the hero
            // would get the full 1.5.
            expStealer.xp += (int)expAdd;
            Collect();
        }
    }

    private PlayerTouch? PlayerOf(GameObject catcher)
    {
        // The catcher's own parents come first, then the shared instance, then the hero found in
        // Awake.
        var p = catcher.GetComponentInParent<PlayerTouch>() ?? PlayerTouch.instance;
        if (p is null && player is not null && !player.IsDestroyed) p = player.GetComponent<PlayerTouch>();
        return p;
    }

    private static bool IsPartOf(GameObject area, GameObject owner)
    {
        // Climbs from the touched object to the root, so a collider on a child of the stealer
        // counts as the stealer.
        for (var t = area.Transform; t is not null; t = t.Parent)
            if (t.GameObject == owner) return true;
        return false;
    }

    private void Collect()
    {
        if (tmpAudio is not null)
        {
            var cam = World.FindWithTag("MainCamera");
            var sound = Spawn(tmpAudio, cam?.Transform.Position ?? Transform.Position, Quaternion.Identity);
            World.Destroy(sound, 0.5f);
        }
        GameObject.SetActive(false);
        Enabled = false;
        World.Destroy(GameObject, 0.5f);
    }
}
