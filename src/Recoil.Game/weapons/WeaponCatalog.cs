using Recoil.Engine.Core;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Weapons;

/// <summary>
/// What a weapon template offers, known without spawning it: a stand compares offers by the
/// weapon's name and shows its picture every frame, and a spawned copy would run a whole weapon.
/// </summary>
public static class WeaponCatalog
{
    public sealed record Entry(string WeaponName, string SpriteName, bool IsLaser);

    private static readonly Dictionary<Template, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Records a weapon template's name and sprite; the weapon content does it as it builds the templates.</summary>
    public static Template Describe(Template template, string weaponName, string spriteName, bool isLaser = false)
    {
        lock (entries) entries[template] = new Entry(weaponName, spriteName, isLaser);
        return template;
    }

    public static Entry? Find(Template? template)
    {
        if (template is null) return null;
        lock (entries) return entries.GetValueOrDefault(template);
    }

    public static Sprite? SpriteOf(World world, Template? template) =>
        Find(template) is { } e ? world.Resources.LoadAsset<Sprite>("Sprites/" + e.SpriteName) : null;
}
