/*
 * Plays one randomly chosen animation and then waits for AnimationEnd to destroy the object. A
 * flash plays at once from Start, while an ordinary puff is hidden first and shown by PlayAnim,
 * which also pushes it. Random draws go through Rng, so cosmetic has to be set before Start makes
 * the first one.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Enemies;
using Recoil.Game.Core;

namespace Recoil.Game.Weapons;

/// <summary>One explosion puff: appears after a short random delay, drifts, and removes itself when its animation ends.</summary>
public sealed class ExplosionBehaviour : Behaviour
{
    public AnimationClip[] exps = [];
    public bool isFlash;
    public float speed = 2f;

    /// <summary>Set by a cutscene's explosion: draws from the cosmetic stream instead of the simulation's.</summary>
    public bool cosmetic;

    private Recoil.Engine.Randomness.GameRandom Rng => cosmetic ? World.CosmeticRandom : World.Random;

    private SpriteRenderer? rend;
    private Animator? anim;

    protected override void Start()
    {
        speed *= Rng.Range(0.8f, 1.2f);
        rend = GetComponent<SpriteRenderer>();
        anim = GetComponent<Animator>();
        if (isFlash)
        {
            PlayRandom();
            return;
        }
        // Hidden for up to a quarter second, so puffs spawned together do not all appear at once.
        if (rend is not null) rend.Enabled = false;
        Invoke(nameof(PlayAnim), Rng.Range(0f, 0.25f));
    }

    public void PlayAnim()
    {
        if (rend is not null) rend.Enabled = true;
        var dir = Rng.OnUnitSphere;
        // Dropping Z from a unit vector leaves a length between 0 and 1, so the push varies from
        // nothing up to speed.
        GetComponent<Rigidbody>()?.AddRelativeForce(new Vector2(dir.X, dir.Y) * speed);
        PlayRandom();
    }

    private void PlayRandom()
    {
        if (exps.Length == 0) return;
        var clip = exps[Rng.Range(0, exps.Length)];
        anim?.Play(clip.Name);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherCollider;
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        // A friendly explosion stops colliding with the player after the first contact.
        var d = GetComponent<DamageOnTouch>();
        if (d is not null && d.isFriendly) World.Physics.IgnoreCollision(collision.Collider, other, true);
    }

    public void AnimationEnd() => World.Destroy(GameObject);
}
