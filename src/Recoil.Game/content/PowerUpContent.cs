using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Progression;

namespace Recoil.Game.Content;

/// <summary>
/// The power-up cards: every card of the catalogue as a template with its picture, the run's pool
/// and the OMEGA hero's extra cards, and the picked-up row that shows the cards taken.
/// </summary>
public static class PowerUpContent
{
    /// <summary>Slots of the run's picked-up list: one per level-up a run can have.</summary>
    public const int PickedUpSlots = 9;

    /// <summary>Card size in view pixels at the small scale; the selected card is drawn twice as big.</summary>
    public const int CardWidth = 40, CardHeight = 56;

    /// <summary>A card's picture in view pixels (the picked-up row shows it at this size).</summary>
    public const int PictureWidth = 16, PictureHeight = 24;

    /// <summary>The regular cards, in catalogue order.</summary>
    public static readonly PowerUpCard[] Regular =
    [
        new(1, "Anger In A Bottle", "Your bullets deal more damage.", "pu_anger"),
        new(2, "Antibodies", "Every heart heals one more.", "pu_antibodies"),
        new(3, "Attractive boy", "Experience orbs fly to you from further away.", "pu_attractive"),
        new(4, "Barrage", "A volley may add a rocket.", "pu_barrage"),
        new(5, "Battery", "Twice the energy.", "pu_battery"),
        new(6, "Blood Drinker", "Enemies you kill may heal you.", "pu_blood"),
        new(7, "Bullet eater", "Hitting enemies may refill your energy.", "pu_bulleteater"),
        new(8, "Cannon Head", "Fire much faster; gas jumps get weaker.", "pu_cannon"),
        new(9, "Chili", "Fire faster.", "pu_chili"),
        new(10, "Double Barrel", "A chance to fire a second shot.", "pu_double"),
        new(11, "EMP BURST", "Getting hurt erases the bullets around you.", "pu_emp"),
        new(12, "Explosive Shots", "A chance for your shots to explode.", "pu_explosive"),
        new(13, "FRIENDS FOREVER", "Pickups wait for you instead of fading away.", "pu_friends"),
        new(14, "Gas", "Every jump pushes off a burst of gas.", "pu_gas"),
        new(15, "Ghost essence", "After a hit you stay invulnerable twice as long.", "pu_ghost"),
        new(16, "Golden Apple", "Heals you and lifts your weapon's curse; at full health, raises it.", "pu_apple"),
        new(17, "Gun body", "Fire faster at half health or less.", "pu_gunbody"),
        new(18, "Homing Bolts", "A bolt that kills flies on to the next enemy.", "pu_homing"),
        new(19, "Immortal", "Come back once on every level you start at full health.", "pu_immortal"),
        new(20, PowerUpHandler.LevelUpName, "Your hero's own ability gets better.", "pu_levelup"),
        new(21, "Lucky Guy", "Enemies drop hearts more often.", "pu_lucky"),
        new(22, "Overload", "Energy shots and lasers hit harder.", "pu_overload"),
        new(23, "Pointed head", "Touching enemies hurts them.", "pu_pointed"),
        new(24, "Pyromaniac", "Your explosions leave flames behind.", "pu_pyro"),
        new(25, "Rubber bullets", "Your bullets bounce off the walls.", "pu_rubber"),
        new(26, "Scary Presence", "Enemies start with less health.", "pu_scary"),
        new(27, "Soap Skates", "Walk faster.", "pu_skates"),
        new(28, "Spaghetti", "Four more health.", "pu_spaghetti"),
        new(29, "Super Hot", "More damage at half health or less.", "pu_superhot"),
        new(30, "Swordmaster", "Melee swings play a little slower.", "pu_sword"),
        new(31, "Third eye", "Much tighter aim.", "pu_eye"),
        new(32, "Transplant", "Tighter aim, a little slower fire.", "pu_transplant"),
        new(33, "Zombie", "More energy, slower walk.", "pu_zombie"),
        new(34, "Happiness", "Enemy bullets fly slower.", "pu_happy"),
    ];

    /// <summary>The OMEGA hero's modes, added to its pool.</summary>
    public static readonly PowerUpCard[] Omega =
    [
        new(35, "EAGLE MODE", "Omega shots turn towards the closest enemy.", "pu_eagle"),
        new(36, "ENERGY MODE", "Omega shots shock what they hit.", "pu_energy"),
        new(37, "HELL MODE", "Omega shots set what they hit on fire.", "pu_hell"),
        new(38, "JET MODE", "Faster omega shots.", "pu_jet"),
        new(39, "RIFLE MODE", "Omega rifle: a faster cooldown.", "pu_rifle"),
        new(40, "ROCKET MODE", "Omega rockets: explosive shots, a slower cooldown.", "pu_rocket"),
        new(41, "SHOTGUN MODE", "Omega shotgun: volleys of shots.", "pu_shotgun"),
    ];

    /// <summary>Every card, regular ones first.</summary>
    public static IEnumerable<PowerUpCard> All => Regular.Concat(Omega);

    private static readonly Dictionary<int, Template> templates = All.ToDictionary(c => c.ID, Card);

    /// <summary>The card template of a catalogue entry (one per card, so pool entries compare by identity).</summary>
    public static Template TemplateOf(PowerUpCard card) => templates[card.ID];

    /// <summary>A new pool for a run: never a shared array, since taking a card rebuilds it.</summary>
    public static Template[] Pool() => Regular.Select(TemplateOf).ToArray();

    public static Template[] OmegaPool() => Omega.Select(TemplateOf).ToArray();

    private static Template Card(PowerUpCard card) => new("Card " + card.abilityName, root =>
    {
        var world = root.World;
        var rt = root.AddComponent<RectTransform>();
        // At scale minSize (90) the card is CardWidth x CardHeight view pixels, six reference pixels each.
        rt.Size = new Vector2(CardWidth * 6f / 90f, CardHeight * 6f / 90f);
        root.Transform.LocalScale = new Vector3(90f, 90f, 1f);
        root.AddComponent<Image>().Sprite = Sprite(world, Frame(card));

        var picture = world.CreateChild(root, "Picture");
        var prt = picture.AddComponent<RectTransform>();
        // The frame's border is 2 of its 20 x 28 pixels on every side.
        prt.AnchorMin = new Vector2(2f / 20f, 2f / 28f);
        prt.AnchorMax = new Vector2(18f / 20f, 26f / 28f);
        prt.Size = Vector2.Zero;
        picture.AddComponent<Image>().Sprite = Sprite(world, card.picture);

        var handler = root.AddComponent<PowerUpHandler>();
        handler.ID = card.ID;
        handler.abilityName = card.abilityName;
        handler.description = card.description;
        handler.selfCopy = picture;
    }) { Data = card };

    private static string Frame(PowerUpCard card) =>
        card.abilityName == PowerUpHandler.LevelUpName ? "pu_card_hero"
        : Omega.Contains(card) ? "pu_card_omega"
        : "pu_card";

    /// <summary>
    /// A row of the run's picked-up list under <paramref name="parent"/> (a canvas or an element of
    /// one), centred at <paramref name="anchoredPosition"/> in reference pixels; each picture is
    /// drawn <paramref name="pixelScale"/> view pixels per picture pixel. Empty slots stay hidden.
    /// </summary>
    public static GameObject PickedUpRow(GameObject parent, Vector2 anchoredPosition, int pixelScale = 1)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var world = parent.World;
        int scale = Math.Max(1, pixelScale), gap = 2 * scale;
        float w = PictureWidth * scale, h = PictureHeight * scale;
        var row = world.CreateChild(parent, "Picked up");
        var rt = row.AddComponent<RectTransform>();
        rt.AnchoredPosition = anchoredPosition;
        rt.Size = new Vector2((PickedUpSlots * w + (PickedUpSlots - 1) * gap) * 6f, h * 6f);
        for (int i = 0; i < PickedUpSlots; i++)
        {
            var icon = world.CreateChild(row, "Picked up " + i);
            var irt = icon.AddComponent<RectTransform>();
            irt.Anchor = new Vector2(0f, 0.5f);
            irt.Pivot = new Vector2(0f, 0.5f);
            irt.AnchoredPosition = new Vector2(i * (w + gap) * 6f, 0f);
            irt.Size = new Vector2(w * 6f, h * 6f);
            icon.AddComponent<Image>();
            icon.AddComponent<PowerUpVisualizer>().slot = i;
        }
        return row;
    }

    private static Sprite? Sprite(World world, string name) => ContentKit.Sprite(world, name);
}
