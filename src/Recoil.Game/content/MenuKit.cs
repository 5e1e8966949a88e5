using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Screens;

namespace Recoil.Game.Content;

/// <summary>
/// Builds menu screens: a still camera, one overlay canvas, translated labels and buttons. A button
/// is a UI rectangle with a collider laid over the same spot in the world, so a finger or the mouse
/// taps it and the keyboard highlight presses the same thing.
/// </summary>
public static class MenuKit
{
    /// <summary>Reference pixels per world unit with the menu camera (1920 reference pixels over 10 units).</summary>
    public const float ReferencePerUnit = 192f;

    public static readonly Color Plate = Palette.Get('2');
    public static readonly Color PlateLit = Palette.Get('h');
    public static readonly Color Text = Palette.Get('5');
    public static readonly Color TextLit = Palette.Get('6');
    public static readonly Color Gold = Palette.Get('c');

    /// <summary>A menu scene's camera, language and canvas; returns the canvas.</summary>
    public static GameObject Screen(World w, string name, Color? background = null)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().BackgroundColor = background ?? Palette.Get('1');
        ScreenContent.AddMusic(cam, levels: false);
        cam.AddComponent<AudioSettings>();
        EnsureLanguage(w);
        var root = w.CreateObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 10;
        return root;
    }

    public static void EnsureLanguage(World w)
    {
        if (Language.Instance is { IsDestroyed: false }) return;
        w.CreateObject("Language").AddComponent<Language>();
    }

    /// <summary>A label with fixed text.</summary>
    public static TextLabel Label(GameObject parent, string name, string text, Vector2 at, float size, Color color, Vector2? box = null)
    {
        var go = parent.World.CreateChild(parent, name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.Size = box ?? new Vector2(1060f, size * 1.4f);
        var t = go.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    /// <summary>One label per language under a <see cref="TranslatorSettings"/>; returns the labels in the languages' order.</summary>
    public static TextLabel[] Translated(GameObject parent, string key, Vector2 at, float size, Color color, Vector2? box = null)
    {
        var holder = parent.World.CreateChild(parent, key);
        holder.AddComponent<RectTransform>().Size = Vector2.Zero;
        var texts = MenuTexts.Get(key);
        var labels = new TextLabel[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            labels[i] = Label(holder, key + "." + i, texts[i], at, size, color, box);
            labels[i].GameObject.SetActive(i == Language.Current);
        }
        holder.AddComponent<TranslatorSettings>().toTranslateText = labels;
        if (MenuTexts.KeyHints.TryGetValue(key, out var hints))
        {
            for (int i = 0; i < labels.Length && i < hints.Length; i++)
            {
                var hint = labels[i].GameObject.AddComponent<KeyHint>();
                hint.patterns = [hints[i]];
                hint.ownLanguage = i;
            }
        }
        return labels;
    }

    /// <summary>
    /// A button: a plate with a translated caption and a tap area in the world over the same spot.
    /// The caller adds what a tap does (a behaviour with OnTap on the returned object).
    /// </summary>
    public static GameObject Button(GameObject canvas, string key, Vector2 at, Vector2 size, float textSize = 60f)
    {
        var w = canvas.World;
        var go = w.CreateChild(canvas, "Button " + key);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = at;
        rt.Size = size;
        go.AddComponent<Image>().Color = Plate;
        Translated(go, key, Vector2.Zero, textSize, Text, size);
        TapArea(go, at, size);
        return go;
    }

    /// <summary>A trigger collider in the world under a canvas rectangle (the menu camera looks at the origin).</summary>
    public static void TapArea(GameObject go, Vector2 at, Vector2 size)
    {
        go.Layer = ProjectSettings.Layer.UI;
        go.Transform.Position = new Vector3(at / ReferencePerUnit, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size / ReferencePerUnit;
    }

    /// <summary>Lights the plate and caption of the highlighted entry.</summary>
    public static void Highlight(GameObject entry, bool lit)
    {
        if (entry.GetComponent<Image>() is { } plate) plate.Color = lit ? PlateLit : Plate;
        entry.GetComponentsInChildren(captions, includeInactive: true);
        foreach (var t in captions) t.Color = lit ? TextLit : Text;
    }

    private static readonly List<TextLabel> captions = new();
}
