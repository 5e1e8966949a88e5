using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Screens;

namespace Recoil.Game.Content;

/// <summary>Full-screen overlays: the fade between scenes and the level title.</summary>
public static class Overlays
{
    public const float FadeSeconds = 0.5f;
    public const float TitleSeconds = 3f;

    /// <summary>
    /// Spawned just before a scene switch: it outlives the switch and uncovers the new scene from
    /// black, then ends itself.
    /// </summary>
    public static readonly Template Fader = new("Before room switch fader", root =>
    {
        root.SurvivesSceneLoad = true;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 900;
        var black = root.World.CreateChild(root, "Black");
        var rt = black.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Size = Vector2.Zero;
        var opaque = Palette.Get('0');
        black.AddComponent<Image>().Color = opaque;
        root.AddComponent<FaderHandler>();
        var clip = new AnimationClip("fade", 12f, loop: false)
            .AddColor("Black", (0f, opaque), (FadeSeconds, opaque with { A = 0f }))
            .AddEvent(FadeSeconds, nameof(FaderHandler.Die));
        var anim = root.AddComponent<Animator>();
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
    });

    /// <summary>"New hero unlocked!" with the hero's name, over everything for a moment.</summary>
    public static Template UnlockAnimation(string heroName) => new("UnlockAnimation", root =>
    {
        // Shown through a scene switch: an unlock often comes as the player leaves a level.
        root.SurvivesSceneLoad = true;
        root.AddComponent<Canvas>();
        var band = root.World.CreateChild(root, "Band");
        var rt = band.AddComponent<RectTransform>();
        rt.Size = new Vector2(1080f, 300f);
        band.AddComponent<Image>().Color = Palette.Get('0') with { A = 0.85f };
        MenuKit.Translated(band, "unlocked", new Vector2(0f, 50f), 56f, MenuKit.Gold, new Vector2(1060f, 100f));
        MenuKit.Label(band, "Hero", heroName, new Vector2(0f, -60f), 96f, MenuKit.TextLit, new Vector2(1060f, 120f));
        root.AddComponent<UnlockerAnimaiton>();
        var clip = new AnimationClip("unlock", 12f, loop: false)
            .AddScale("Band", (0f, new Vector3(1f, 0f, 1f)), (0.2f, Vector3.One), (UnlockSeconds - 0.2f, Vector3.One), (UnlockSeconds, new Vector3(1f, 0f, 1f)))
            .AddEvent(UnlockSeconds, nameof(UnlockerAnimaiton.Die));
        var anim = root.AddComponent<Animator>();
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
    });

    public const float UnlockSeconds = 2.5f;

    /// <summary>The level's title and number, fading in at the top of the view and out again.</summary>
    public static readonly Template LevelTitle = new("LevelTitle", root =>
    {
        var w = root.World;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 60;
        var name = MenuKit.Label(root, "LevelName", "", new Vector2(0f, 420f), 84f, MenuKit.Gold);
        var number = MenuKit.Label(root, "LevelNumber", "", new Vector2(0f, 560f), 60f, MenuKit.TextLit);
        var show = root.AddComponent<LevelShow>();
        show.texts = [name];
        show.textsInt = [number];
        var gold = MenuKit.Gold;
        var white = MenuKit.TextLit;
        var clip = new AnimationClip("title", 12f, loop: false)
            .AddColor("LevelName", (0f, gold with { A = 0f }), (0.8f, gold), (TitleSeconds - 0.8f, gold), (TitleSeconds, gold with { A = 0f }))
            .AddColor("LevelNumber", (0f, white with { A = 0f }), (0.8f, white), (TitleSeconds - 0.8f, white), (TitleSeconds, white with { A = 0f }));
        var anim = root.AddComponent<Animator>();
        anim.AddState(clip);
        anim.DefaultState = clip.Name;
        // A title that outlived its fade would keep the pause away for the whole level.
        w.Destroy(root, TitleSeconds);
    });
}
