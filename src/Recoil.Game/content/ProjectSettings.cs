using Recoil.Engine.Core;
using Recoil.Engine.Physics;

namespace Recoil.Game.Content;

/// <summary>
/// The project's physics layers, their collision matrix, physics materials and tag names: the one
/// table the rest of the game refers to.
/// </summary>
public static class ProjectSettings
{
    /// <summary>Physics layers by index. 0 holds the terrain that probes and path-finding see.</summary>
    public static class Layer
    {
        public const int Default = 0;
        /// <summary>The hero's body and its child colliders ("Hitbox").</summary>
        public const int Player = 9;
        public const int HostileBullet = 10;
        /// <summary>Enemies: what hurts the hero on touch.</summary>
        public const int Enemy = 11;
        public const int FriendlyBullet = 12;
        /// <summary>Parts of a multi-part enemy (the worm's segments); the enemy logic sits on the part's parent.</summary>
        public const int Worm = 23;
    }

    public static readonly (int Index, string Name)[] LayerNames =
    [
        (Layer.Default, "Default"),
        (Layer.Player, "Player"),
        (Layer.HostileBullet, "HostileBullet"),
        (Layer.Enemy, "Enemy"),
        (Layer.FriendlyBullet, "FriendlyBullet"),
        (Layer.Worm, "Worm"),
    ];

    /// <summary>Layer pairs that never touch at the start of a scene.</summary>
    public static readonly (int A, int B)[] IgnoredLayerPairs =
    [
        // Hundreds of bullets touching each other would swamp the step.
        (Layer.HostileBullet, Layer.HostileBullet),
        (Layer.FriendlyBullet, Layer.FriendlyBullet),
        (Layer.HostileBullet, Layer.FriendlyBullet),
        // Enemies pass through each other except just after they spawn (they switch the pair on for a moment).
        (Layer.Enemy, Layer.Enemy),
    ];

    /// <summary>Named physics materials colliders refer to by name.</summary>
    public static readonly PhysicsMaterial[] Materials =
    [
        new("Ice", Friction: 0.02f, Bounciness: 0f),
    ];

    /// <summary>Tags compared across the game.</summary>
    public static class Tags
    {
        public const string Untagged = "Untagged";
        public const string Player = "Player";
        public const string GM = "GM";
        public const string LG = "LG";
        public const string CL = "CL";
        public const string Gun = "Gun";
        public const string WeaponHand = "WeaponHand";
        public const string SecondWeapon = "2WP";
        public const string Room = "Room";
        public const string PathFinding = "A*";
        public const string Wall = "Wall";
        public const string Ground = "Ground";
        public const string Distruttibile = "Distruttibile";
        public const string Rimbalzino = "Rimbalzino";
        public const string Enemy = "Enemy";
        public const string LittleFin = "LittleFin";
        public const string FriendlyBullet = "FriendlyBullet";
        public const string HostileBullet = "HostileBullet";
        public const string Prop = "Prop";
        public const string ExpCapsule = "ExpCapsule";
        public const string Medikit = "Medikit";
        public const string Heart = "Heart";
        public const string Lava = "Lava";
        public const string EXPpoint = "EXPpoint";
        public const string Rope = "Rope";
        public const string TPPoint = "TPPoint";
        public const string PU = "PU";
        public const string PS = "PS";
        public const string DS = "DS";
        public const string OS = "OS";
        public const string CS = "CS";
        public const string Tutorial = "Tutorial";
    }

    /// <summary>Names the layers, sets the matrix and adds the materials in a world.</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var physics = world.Physics;
        foreach (var (index, name) in LayerNames) physics.Layers.Define(index, name);
        foreach (var (a, b) in IgnoredLayerPairs) physics.IgnoreLayerCollision(a, b, true);
        foreach (var m in Materials) physics.DefineMaterial(m);
    }
}
