/*
 * Builds the weapon stand as a single template: a trigger box, layered sprites, a name label and
 * the WeaponChanger that runs it. The parts are made first and then handed to the changer, which
 * holds direct references to them instead of searching for children. Register publishes the stand
 * and its two floating texts under resource paths.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Presentation;
using Recoil.Game.Weapons;
using static Recoil.Game.Content.ContentKit;

namespace Recoil.Game.Content;

/// <summary>The weapon stand of power-up rooms (and the bounty hunters' drop), with its floating texts.</summary>
public static class WeaponStandContent
{
    public const string StandPath = "Prefabs/World/WeaponStand";

    /// <summary>Rises over a taken stand with the new weapon's name.</summary>
    public static readonly Template PickupText = HeroContent.FloatingText("CustomTextWeapon", Palette.Get('c'));

    /// <summary>Rises over the hero when a cursed weapon is involved.</summary>
    public static readonly Template CursedText = HeroContent.FloatingText("CustomTextCursed", Palette.Get('k'), "CURSED!");

    /// <summary>
    /// The callback runs at each spawn, so each stand has its own sprites, label and changer, while
    /// the texts, heart and capsule it hands over are shared templates.
    /// </summary>
    public static readonly Template Stand = new("WeaponStand", go =>
    {
        var world = go.World;
        go.Layer = ProjectSettings.Layer.Stand;
        Box(go, 0.5f, 0.6f, trigger: true, oy: 0.05f);
        var back = Renderer(go, "weapon_stand_back", order: 3);
        var dealer = Renderer(go, "weapon_stand", order: 4);
        var show = world.CreateChild(go, "Weapon");
        show.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        // Gets no sprite here; the changer receives this renderer as showSprite. Order 5 puts the
        // weapon in front of the stand's two layers at 3 and 4.
        var shown = show.AddComponent<SpriteRenderer>();
        shown.SortingOrder = 5;

        var label = world.CreateChild(go, "Name");
        label.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 40;
        var text = world.CreateChild(label, "Text");
        var rt = text.AddComponent<RectTransform>();
        rt.Size = new Vector2(500f, 60f);
        var t = text.AddComponent<TextLabel>();
        t.FontSize = 30f;
        // The canvas is a screen overlay, so the label's world position alone would not place the
        // text; WorldLabel is given the text's rectangle for that.
        label.AddComponent<WorldLabel>().label = rt;

        var w = go.AddComponent<WeaponChanger>();
        // A chance as a fraction: 0.15 is about three stands in twenty.
        w.cursedChance = 0.15f;
        w.gundealer = dealer;
        w.back = back;
        w.showSprite = shown;
        w.nameLabel = t;
        w.customText = PickupText;
        w.heart = WorldObjectContent.Heart;
        w.littleExpChest = WorldObjectContent.PlacedCapsule;
        w.part = EffectContent.SpawnPuff;
        w.pickupSound = HeroContent.Sound(world, "pickup");
        w.cursedSound = HeroContent.Sound(world, "cursed");
    });

    public static void Register(World world)
    {
        world.Resources.Register(StandPath, Stand);
        // Uses the changer's own path constant, so the key registered here and the one it declares
        // stay the same.
        world.Resources.Register(WeaponChanger.CursedTextPath, CursedText);
        world.Resources.Register("Prefabs/World/CustomTextWeapon", PickupText);
    }
}
