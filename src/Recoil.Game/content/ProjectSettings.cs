using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Content;

/// <summary>
/// The project's physics layers, their collision matrix and physics materials: the one table the
/// rest of the game refers to (tags are in <see cref="Core.Tags"/>).
/// </summary>
public static class ProjectSettings
{
    /// <summary>Physics layers by index. 0 holds the terrain that probes and path-finding see.</summary>
    public static class Layer
    {
        public const int Default = 0;
        /// <summary>On-screen buttons and menu entries: touched by fingers only, never by bodies.</summary>
        public const int UI = 5;
        /// <summary>The hero's body and its child colliders ("Hitbox").</summary>
        public const int Player = 9;
        public const int HostileBullet = 10;
        /// <summary>Enemies: what hurts the hero on touch.</summary>
        public const int Enemy = 11;
        public const int FriendlyBullet = 12;
        /// <summary>Experience orbs, hearts and flames: they lie on the terrain and touch the hero only.</summary>
        public const int Pickup = 13;
        /// <summary>Trigger areas of rooms (wave rooms, teleporters): off the terrain layer so probes and path-finding do not see them.</summary>
        public const int Zone = 14;
        /// <summary>The hero's melee strikes: unlike its shots they meet enemy bullets, and like them never the hero.</summary>
        public const int FriendlyMelee = 15;
        /// <summary>Weapon stands: the hero takes them and its shots reshuffle them; nothing else meets them.</summary>
        public const int Stand = 16;
        /// <summary>Parts of a multi-part enemy (the worm's segments); the enemy logic sits on the part's parent.</summary>
        public const int Worm = 23;
    }

    public static readonly (int Index, string Name)[] LayerNames =
    [
        (Layer.Default, "Default"),
        (Layer.UI, "UI"),
        (Layer.Player, "Player"),
        (Layer.HostileBullet, "HostileBullet"),
        (Layer.Enemy, "Enemy"),
        (Layer.FriendlyBullet, "FriendlyBullet"),
        (Layer.Pickup, "Pickup"),
        (Layer.Zone, "Zone"),
        (Layer.FriendlyMelee, "FriendlyMelee"),
        (Layer.Worm, "Worm"),
        (Layer.Stand, "Stand"),
    ];

    /// <summary>Layer pairs that never touch at the start of a scene.</summary>
    public static readonly (int A, int B)[] IgnoredLayerPairs =
    [
        // Hundreds of bullets touching each other would swamp the step.
        (Layer.HostileBullet, Layer.HostileBullet),
        (Layer.FriendlyBullet, Layer.FriendlyBullet),
        (Layer.HostileBullet, Layer.FriendlyBullet),
        // An enemy's shots are born inside it and fly on past its kind: a body in their way would
        // hold them still against it (no contact of theirs with an enemy does anything else).
        (Layer.HostileBullet, Layer.Enemy),
        (Layer.HostileBullet, Layer.Worm),
        // The hero's shots start inside the hero.
        (Layer.Player, Layer.FriendlyBullet),
        // Enemies pass through each other except just after they spawn (they switch the pair on for a moment).
        (Layer.Enemy, Layer.Enemy),
        (Layer.Pickup, Layer.Pickup),
        (Layer.Pickup, Layer.Enemy),
        (Layer.Pickup, Layer.HostileBullet),
        (Layer.Pickup, Layer.FriendlyBullet),
        (Layer.Pickup, Layer.Zone),
        (Layer.Zone, Layer.Zone),
        // A wave room counts its enemies by where they are: a room-sized trigger over a crowd
        // would cost the physics an overlap test per enemy per step.
        (Layer.Zone, Layer.Enemy),
        (Layer.Zone, Layer.HostileBullet),
        (Layer.Zone, Layer.FriendlyBullet),
        (Layer.FriendlyMelee, Layer.FriendlyMelee),
        (Layer.FriendlyMelee, Layer.FriendlyBullet),
        (Layer.FriendlyMelee, Layer.Player),
        (Layer.FriendlyMelee, Layer.Pickup),
        (Layer.FriendlyMelee, Layer.Zone),
        (Layer.Stand, Layer.Stand),
        (Layer.Stand, Layer.Enemy),
        (Layer.Stand, Layer.HostileBullet),
        (Layer.Stand, Layer.Pickup),
        (Layer.Stand, Layer.Zone),
    ];

    /// <summary>Named physics materials colliders refer to by name.</summary>
    public static readonly PhysicsMaterial[] Materials =
    [
        new("Ice", Friction: 0.02f, Bounciness: 0f),
    ];

    /// <summary>Names the layers, sets the matrix and adds the materials in a world.</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var physics = world.Physics;
        foreach (var (index, name) in LayerNames) physics.Layers.Define(index, name);
        foreach (var (a, b) in IgnoredLayerPairs) physics.IgnoreLayerCollision(a, b, true);
        for (int l = 0; l < 32; l++) physics.IgnoreLayerCollision(Layer.UI, l, true);
        foreach (var m in Materials) physics.DefineMaterial(m);
    }
}
