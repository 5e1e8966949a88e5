namespace Recoil.Engine.Physics;

/// <summary>Surface values a collider takes from its material name ("Ice").</summary>
public readonly record struct PhysicsMaterial(string Name, float Friction, float Bounciness)
{
    /// <summary>What a collider without a material name gets.</summary>
    public static readonly PhysicsMaterial Default = new("", 0.4f, 0f);
}
