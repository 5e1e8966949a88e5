using System.Numerics;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Core;
using Recoil.Game.Progression;

namespace Recoil.Game.Content;

/// <summary>
/// The level-up room's screen: three card slots across the upper half, the selected card's name,
/// text and change below them, the cards taken so far and the keys. Laid out for the 180 × 320
/// view (six reference pixels to a view pixel), readable at one view pixel per font pixel.
/// </summary>
public static class LevelUpScreen
{
    /// <summary>Where the cards' centres sit, in view pixels from the top of the screen.</summary>
    public const float CardsY = 104f;

    /// <summary>How far the small cards sit from the middle one, in view pixels.</summary>
    public const float SideX = 66f;

    public static readonly Template Screen = new("LevelUpScreen", root =>
    {
        var world = root.World;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 40;
        root.AddComponent<Recoil.Game.Screens.LabelTranslator>().table = MenuTexts.Plain;

        var shade = world.CreateChild(root, "Shade");
        var srt = shade.AddComponent<RectTransform>();
        srt.AnchorMin = Vector2.Zero;
        srt.AnchorMax = Vector2.One;
        srt.Size = Vector2.Zero;
        var c = Palette.Get('1');
        shade.AddComponent<Image>().Color = c with { A = 0.9f };

        Label(world, root, "Header", 36f, 12f, "pixel_tall", Palette.Get('c'), TextAnchor.MiddleCenter).Text = "LEVEL UP!  CHOOSE A CARD";

        var selectorObject = world.CreateChild(root, "Selector");
        selectorObject.Tag = Tags.PU;
        var selector = selectorObject.AddComponent<PowerUpSelector>();
        selector.selectedPosition = At(0f, CardsY);
        selector.unSPos1 = At(-SideX, CardsY);
        selector.unSPos2 = At(SideX, CardsY);
        selector.moveFactor = 0.25f;
        selector.pullObjs =
        [
            Slot(world, root, "Slot 0", selector.unSPos1),
            Slot(world, root, "Slot 1", selector.selectedPosition),
            Slot(world, root, "Slot 2", selector.unSPos2),
        ];

        selector.abilityName = Label(world, root, "Name", 168f, 12f, "pixel_tall", Palette.Get('6'), TextAnchor.MiddleCenter);
        selector.abilityDescription = Label(world, root, "Description", 196f, 34f, "pixel_tall", Palette.Get('5'), TextAnchor.UpperCenter);
        selector.abilityDescription.WordWrap = true;
        selector.abilityChanges = Label(world, root, "Changes", 230f, 26f, "pixel", Palette.Get('i'), TextAnchor.UpperCenter);
        selector.abilityChanges.WordWrap = true;

        Label(world, root, "Taken", 254f, 8f, "pixel", Palette.Get('4'), TextAnchor.MiddleCenter).Text = "TAKEN SO FAR";
        PowerUpContent.PickedUpRow(root, At(0f, 274f));
        ScreenContent.Hint(Label(world, root, "Keys", 306f, 8f, "pixel", Palette.Get('4'), TextAnchor.MiddleCenter), "{left}/{right} CHOOSE   {jump} TAKE", "{left}/{right} SCEGLI   {jump} PRENDI");
    });

    /// <summary>A point in reference pixels from view pixels across from the middle and down from the top.</summary>
    private static Vector2 At(float x, float yFromTop) => new(x * 6f, (Recoil.Engine.Rendering.Screen.Height / 2f - yFromTop) * 6f);

    private static GameObject Slot(World world, GameObject parent, string name, Vector2 at)
    {
        var go = world.CreateChild(parent, name);
        go.AddComponent<RectTransform>().AnchoredPosition = at;
        return go;
    }

    private static TextLabel Label(World world, GameObject parent, string name, float yFromTop, float height, string font, Color color, TextAnchor alignment)
    {
        var go = world.CreateChild(parent, name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = At(0f, yFromTop);
        rt.Size = new Vector2(172f * 6f, height * 6f);
        var t = go.AddComponent<TextLabel>();
        t.Font = world.Resources.LoadAsset<PixelFont>(AssetLibrary.FontPrefix + font);
        // One view pixel per font pixel.
        t.FontSize = (t.Font?.Height ?? 7) * 6f;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }
}
