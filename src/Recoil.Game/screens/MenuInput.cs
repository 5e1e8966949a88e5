using System.Numerics;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Presentation;

namespace Recoil.Game.Screens;

/// <summary>
/// What the menu screens share: the wrap of a selection, the mouse (a click on an entry picks it and
/// confirms it) and the click sound, played with time flowing for the call as the pause needs.
/// </summary>
/// <summary>A menu's input for one frame: steps of the highlight, and the entry to confirm (a click picks it first).</summary>
public readonly record struct MenuKeys(int Step, bool Confirm, int Clicked, bool Back);

public static class MenuInput
{
    /// <summary>
    /// The menu keys of this frame: D steps +1 and A −1, Space confirms the highlighted entry; without
    /// Space a click on an entry picks and confirms it; Escape is back.
    /// </summary>
    public static MenuKeys Read(World world, IReadOnlyList<GameObject?> entries)
    {
        var input = world.Input;
        int step = (input.GetKeyDown(Key.D) ? 1 : 0) - (input.GetKeyDown(Key.A) ? 1 : 0);
        bool back = input.GetKeyDown(Key.Escape);
        if (input.GetKeyDown(Key.Space)) return new MenuKeys(step, true, -1, back);
        int hit = Clicked(world, entries);
        return new MenuKeys(step, hit >= 0, hit, back);
    }

    /// <summary>The selection moved by <paramref name="num"/>: past the last entry to 0, below 0 to the last.</summary>
    public static int Wrap(int selection, int num, int count)
    {
        if (count <= 0) return 0;
        int next = selection + num;
        if (next > count - 1) return 0;
        if (next < 0) return count - 1;
        return next;
    }

    /// <summary>The entry a touch began on this frame, or −1. Entries without a rectangle are never hit.</summary>
    public static int Clicked(World world, IReadOnlyList<GameObject?> entries)
    {
        var touches = world.Input.Touches;
        for (int t = 0; t < touches.Count; t++)
        {
            if (touches[t].Phase != TouchPhase.Began || Player.UIButton.AnyCovers(world, touches[t].Position)) continue;
            for (int i = 0; i < entries.Count; i++)
                if (entries[i] is { IsDestroyed: false } e && e.ActiveInHierarchy && Contains(e, touches[t].Position)) return i;
        }
        return -1;
    }

    /// <summary>The point (view pixels, origin bottom-left) lies on the element's rectangle.</summary>
    public static bool Contains(GameObject element, Vector2 point)
        => RectTransform.ScreenRectOf(element.Transform) is { } r && r.Contains(point);

    /// <summary>The menu click: at the camera, with the time scale 1 for the call and put back right after.</summary>
    public static void PlayClick(World world, AudioClip? clip)
    {
        if (clip is null) return;
        float scale = world.Clock.TimeScale;
        world.Clock.TimeScale = 1f;
        GameAudio.PlayAtCamera(world, clip);
        world.Clock.TimeScale = scale;
    }

    /// <summary>Binds the object's canvas (or its first child canvas) to the main camera.</summary>
    public static Canvas? BindCanvas(GameObject go, int? sortingOrder = null)
    {
        var canvas = go.GetComponent<Canvas>() ?? go.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas is null) return null;
        canvas.WorldCamera = Camera.MainOf(go.World);
        if (sortingOrder is { } order) canvas.SortingOrder = order;
        return canvas;
    }
}
