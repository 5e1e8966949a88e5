/*
 * Finds content references left unset before play, by comparing the components of an object tree
 * with a fixed table. A table row pairs a component type and a field name with a test that tells
 * whether the field is set. Check walks the tree, runs the rows that fit a component's type and
 * appends a line to the caller's list for a failed test. It changes nothing on the objects and
 * keeps no state between calls.
 */
using Recoil.Engine.Core;
using Recoil.Game.Enemies;
using Recoil.Game.Player;
using Recoil.Game.Progression;
using Recoil.Game.Weapons;

namespace Recoil.Game.Core;

/// <summary>
/// The references content must set on a component. Left null, the feature does nothing and says
/// nothing (enemies drop no hearts, explosions are silent), so the content check lists each one.
/// </summary>
public static class RequiredReferences
{
    /// <summary>
    /// IsSet takes the base Component so that rows for different types fit in one array.
    /// </summary>
    private readonly record struct Need(Type Component, string Field, Func<Component, bool> IsSet);

    /// <summary>
    /// The cast back to T relies on Check comparing types before it calls the test.
    /// </summary>
    private static Need Of<T>(string field, Func<T, bool> isSet) where T : Component =>
        new(typeof(T), field, c => isSet((T)c));

    /// <summary>
    /// Array fields must be non-null and hold at least one element, so an empty powerUpPull counts
    /// as unset.
    /// </summary>
    private static readonly Need[] Table =
    [
        Of<GMBehaviour>(nameof(GMBehaviour.heart), g => g.heart is not null),
        Of<GMBehaviour>(nameof(GMBehaviour.weaponizer), g => g.weaponizer is not null),
        Of<GMBehaviour>(nameof(GMBehaviour.powerUpPull), g => g.powerUpPull is { Length: > 0 }),
        Of<GMBehaviour>(nameof(GMBehaviour.pather), g => g.pather is not null),
        Of<PlayerTouch>(nameof(PlayerTouch.killcam), p => p.killcam is not null),
        Of<PlayerTouch>(nameof(PlayerTouch.emptyParticles), p => p.emptyParticles is not null),
        Of<PlayerTouch>(nameof(PlayerTouch.textEmpty), p => p.textEmpty is not null),
        Of<PlayerTouch>(nameof(PlayerTouch.emptySound), p => p.emptySound is not null),
        Of<PlayerTouch>(nameof(PlayerTouch.jumpParticles), p => p.jumpParticles is not null),
        Of<PlayerTouch>(nameof(PlayerTouch.deathExplosion), p => p.deathExplosion is not null),
        Of<CreateExplosion>(nameof(CreateExplosion.sounds), e => e.sounds is { Length: > 0 }),
        Of<CreateExplosion>(nameof(CreateExplosion.exploison), e => e.exploison is not null),
        Of<DestroyableBehaviour>(nameof(DestroyableBehaviour.deathSound), d => d.deathSound is not null),
        Of<DestroyableBehaviour>(nameof(DestroyableBehaviour.deathParticles), d => d.deathParticles is not null),
        Of<ExpBehaviour>(nameof(ExpBehaviour.tmpAudio), e => e.tmpAudio is not null),
        Of<HeartCapsule>(nameof(HeartCapsule.heart), h => h.heart is not null),
        Of<WeaponChanger>(nameof(WeaponChanger.heart), w => w.heart is not null),
        Of<WeaponChanger>(nameof(WeaponChanger.pickupSound), w => w.pickupSound is not null),
    ];

    /// <summary>One line per reference left unset on <paramref name="root"/> or below it, naming the object, component and field.</summary>
    public static void Check(GameObject root, List<string> problems)
    {
        var components = new List<Component>();
        // Inactive objects are included, so a reference missing on a disabled child is reported
        // too.
        root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components)
        {
            foreach (var need in Table)
            {
                // The type must match exactly: a component of a class derived from a listed one is
                // skipped unless that class has rows of its own.
                if (need.Component != c.GetType() || need.IsSet(c)) continue;
                problems.Add($"\"{c.GameObject.Name}\": {need.Component.Name}.{need.Field} is not set");
            }
        }
    }
}
