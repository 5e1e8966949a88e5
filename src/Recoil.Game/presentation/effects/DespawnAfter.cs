using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;

namespace Recoil.Game.Presentation.Effects;

/// <summary>
/// A pickup or effect that goes once the hero has come near: its time runs only after the hero was
/// within 3, it blinks ever faster in its last three seconds, and leaves its particles when it goes.
/// </summary>
public sealed class DespawnAfter : Behaviour
{
    public Template? despawnParticles;
    public float maxTime = 4f;
    public bool blink = true;
    public bool affectedByFriends;
    public bool started;
    public bool invoked;
    public bool healed;
    public bool isHeart;

    private readonly List<SpriteRenderer> renderers = new();

    protected override void Awake()
    {
        if (affectedByFriends && Stats.friends) maxTime = float.PositiveInfinity;
    }

    protected override void Update()
    {
        if (!started)
        {
            var hero = World.FindWithTag(Tags.Player);
            if (hero is null) return;
            var d = hero.Transform.Position - Transform.Position;
            if (new Vector2(d.X, d.Y).Length() > 3f) return;
            started = true;
        }
        maxTime -= World.Clock.DeltaTime;
        if (maxTime <= 0f)
        {
            Die();
            return;
        }
        if (maxTime <= 3f && blink && !invoked)
        {
            invoked = true;
            InvBlink();
        }
    }

    public void Die()
    {
        if (despawnParticles is not null) World.Spawn(despawnParticles, Transform.Position, Quaternion.Identity);
        World.Destroy(GameObject);
    }

    public void InvBlink()
    {
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Enabled = !r.Enabled;
        Invoke(nameof(InvBlink), MathF.Max(maxTime, 0f) / 18f);
    }
}
