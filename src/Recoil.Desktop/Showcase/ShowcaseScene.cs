/*
 * Builds the showcase in code when its registered scene is loaded: a camera, a row of floor tiles,
 * animated sprites, a line, an empty sprite renderer for the snapshot, and a canvas with labels
 * and a bar. Build creates the world objects first, then calls BuildUi, and last adds the
 * ShowcaseDriver that animates the bar and takes the picture. The two classes are tied by the
 * object names "Fill" and "Hint", by the snapshot renderer passed over in a field, and by the
 * snapshot constants here.
 */
using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Desktop.Showcase;

/// <summary>
/// A scene that shows what the engine draws: animated sprites, a line, colour markup, a fill
/// bar, a sound on Space and a camera picture shown as a sprite. The desktop smoke test checks
/// its colours at the places given here, so move things only together with that test.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Hero and slime share a height 0.25 above FloorY, the height given to the floor tiles; change
    /// the three together or the figures float or sink.
    /// </summary>
    public static readonly Vector3 HeroPosition = new(-1.5f, -3.25f, 0f);
    public static readonly Vector3 SlimePosition = new(1.5f, -3.25f, 0f);
    public const float SlimeScale = 2f;
    public const float FloorY = -3.5f;
    public static readonly Vector3 HeartPosition = new(0f, 0f, 0f);
    public static readonly Vector3 SnapshotPosition = new(1.5f, 2f, 0f);

    /// <summary>The snapshot shows the view at a quarter of its size.</summary>
    public const float SnapshotPixelsPerUnit = 128f;

    /// <summary>
    /// Counted in the driver's own updates, starting from 1, so the picture is taken in its tenth
    /// Update.
    /// </summary>
    public const int SnapshotFrame = 10;

    public static readonly Vector3[] LinePoints = [new(-2.5f, -1.5f, 0f), new(0f, -1f, 0f), new(2.5f, -1.5f, 0f)];

    public static void Register(World world) => world.RegisterScene(Name, Build);

    private static void Build(World world)
    {
        // Without a registered library the scene is built on an empty one, so that a missing
        // service does not stop it here.
        var assets = world.Services.Get<AssetLibrary>() ?? AssetLibrary.FromImages([]);
        Sprite S(string name) => assets.GetSprite(name);

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Get('1');

        // Eleven tiles half a unit apart run from x = -2.5 to -2.5 + 10 * 0.5 = 2.5, centred on
        // the camera.
        for (int i = 0; i < 11; i++)
        {
            var tile = world.CreateObject("Tile");
            tile.Transform.Position = new Vector3(-2.5f + i * 0.5f, FloorY, 0f);
            var sr = tile.AddComponent<SpriteRenderer>();
            sr.Sprite = S("tile_stone");
            sr.SortingLayerName = "Background";
        }

        var hero = world.CreateObject("Hero");
        hero.Transform.Position = HeroPosition;
        hero.AddComponent<SpriteRenderer>().Sprite = S("hero_idle_0");
        var heroAnim = hero.AddComponent<Animator>();
        heroAnim.AddState(new AnimationClip("Idle", frameRate: 4f).AddFrames(S("hero_idle_0"), S("hero_idle_1")));
        heroAnim.Play("Idle");

        var slime = world.CreateObject("Slime");
        slime.Transform.Position = SlimePosition;
        // The negative x scale mirrors the slime so that it faces the other way, at twice the
        // size.
        slime.Transform.LocalScale = new Vector3(-SlimeScale, SlimeScale, 1f);
        slime.AddComponent<SpriteRenderer>().Sprite = S("slime_0");
        var slimeAnim = slime.AddComponent<Animator>();
        slimeAnim.AddState(new AnimationClip("Wobble", frameRate: 3f).AddFrames(S("slime_0"), S("slime_1")));
        slimeAnim.Play("Wobble");

        var heart = world.CreateObject("Heart");
        heart.Transform.Position = HeartPosition;
        heart.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        var heartRenderer = heart.AddComponent<SpriteRenderer>();
        heartRenderer.Sprite = S("heart");
        heartRenderer.SortingLayerName = "Foreground";
        var heartAnim = heart.AddComponent<Animator>();
        // With no frames and no set length, the clip lasts until its last key, 2 s. It loops by
        // default, and 360 degrees looks the same as 0, so the turn has no visible jump.
        heartAnim.AddState(new AnimationClip("Spin").AddRotation("", (0f, 0f), (2f, 360f)));
        heartAnim.Play("Spin");

        var orb = world.CreateObject("Orb");
        orb.Transform.Position = new Vector3(-1.5f, 1f, 0f);
        orb.AddComponent<SpriteRenderer>().Sprite = S("exp_orb");
        var orbAnim = orb.AddComponent<Animator>();
        // Position keys replace the object's position rather than add to it, so they repeat the
        // orb's own x and y; moving the orb means changing them too. First and last keys are equal
        // in both tracks, which keeps the one-second loop smooth. At 0.25 s the orb is halfway up,
        // at y = 1.125.
        orbAnim.AddState(new AnimationClip("Bob")
            .AddPosition("", (0f, new Vector3(-1.5f, 1f, 0f)), (0.5f, new Vector3(-1.5f, 1.25f, 0f)), (1f, new Vector3(-1.5f, 1f, 0f)))
            .AddColor("", (0f, Color.White), (0.5f, Palette.Get('c')), (1f, Color.White)));
        orbAnim.Play("Bob");

        var line = world.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(LinePoints);
        line.Width = 4f / 32f;
        line.StartColor = line.EndColor = Palette.Get('i');

        var snapshot = world.CreateObject("Snapshot");
        snapshot.Transform.Position = SnapshotPosition;
        // No sprite is set here: the renderer stays empty until the driver gives it the camera
        // picture.
        var snapRenderer = snapshot.AddComponent<SpriteRenderer>();
        snapRenderer.SortingLayerName = "Foreground";

        BuildUi(world);
        var driver = world.CreateObject("Showcase").AddComponent<ShowcaseDriver>();
        // Setting the field after AddComponent is early enough, since the driver first reads it
        // when it takes the snapshot.
        driver.snapshot = snapRenderer;
    }

    private static void BuildUi(World world)
    {
        var canvasObject = world.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 0;

        Label(world, canvasObject, "Title", new Vector2(0f, -90f), 72f, "<color=yellow>RECOIL</color> showcase");
        Label(world, canvasObject, "Info", new Vector2(0f, -330f), 48f, "Lv <color=#b8334a>3</color> <color=yellow>x<color=#3fa66a>2</color></color> 5x7");
        // The accented letters test the tall font's glyphs beyond plain ASCII.
        var accents = Label(world, canvasObject, "Accents", new Vector2(0f, -500f), 60f, "Perché è già così? <color=#8fd8ff>àèéìòù</color>");
        accents.Font = world.Resources.LoadAsset<PixelFont>(AssetLibrary.FontPrefix + "pixel_tall");
        // The driver finds this label by its name and rewrites the text with a count after each
        // jump sound.
        var hint = Label(world, canvasObject, "Hint", new Vector2(0f, -420f), 60f, "<color=yellow>Space</color>: jump sound");
        hint.Font = world.Resources.LoadAsset<PixelFont>(AssetLibrary.FontPrefix + "pixel_tall");

        var back = world.CreateChild(canvasObject, "Bar");
        var backRect = back.AddComponent<RectTransform>();
        backRect.Anchor = new Vector2(0.5f, 1f);
        backRect.AnchoredPosition = new Vector2(0f, -240f);
        backRect.Size = new Vector2(900f, 60f);
        back.AddComponent<Image>().Color = Palette.Get('0');

        // The driver looks this object up by name; under another name the bar would stay at the
        // zero fill set below.
        var fill = world.CreateChild(back, "Fill");
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = Vector2.One;
        // The anchors stretch the fill over its parent, so the size is a difference from the
        // parent's: 900 - 24 by 60 - 24 gives 876 by 36, a border of 12 on each side.
        fillRect.Size = new Vector2(-24f, -24f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Palette.Get('e');
        fillImage.FillAmount = 0f;
    }

    private static TextLabel Label(World world, GameObject canvas, string name, Vector2 position, float size, string text)
    {
        var go = world.CreateChild(canvas, name);
        var rect = go.AddComponent<RectTransform>();
        // Anchored to the middle of the canvas's top edge, so a negative y moves the label down
        // from there.
        rect.Anchor = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = position;
        // The box is half as tall again as the font, for example 108 for size 72.
        rect.Size = new Vector2(1080f, size * 1.5f);
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Palette.Get('5');
        return label;
    }
}
