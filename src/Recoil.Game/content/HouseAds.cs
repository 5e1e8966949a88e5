/*
 * Builds a message panel object by object in the given world and returns its root, with no
 * template or registered path involved. HousePanel, added last, receives the countdown label and
 * the caller's callback.
 */
using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;
using Recoil.Game.Online;

namespace Recoil.Game.Content;

/// <summary>The house ad's full-screen panel, as the local ad service draws it.</summary>
public static class HouseAds
{
    public static GameObject Panel(World w, string message, Action closed)
    {
        var root = w.CreateObject("HousePanel");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        // Above the HUD's 50, so the panel covers the bars.
        canvas.SortingOrder = 60;
        var back = w.CreateChild(root, "Backdrop");
        back.AddComponent<RectTransform>().Size = new Vector2(1080f, 1920f);
        back.AddComponent<Image>().Color = Palette.Get('0');
        var frame = w.CreateChild(root, "Frame");
        frame.AddComponent<RectTransform>().Size = new Vector2(940f, 620f);
        frame.AddComponent<Image>().Color = Palette.Get('2');
        MenuKit.Label(root, "Header", "RECOIL", new Vector2(0f, 210f), 96f, MenuKit.Gold);
        MenuKit.Label(root, "Message", message, new Vector2(0f, 10f), 60f, MenuKit.TextLit, new Vector2(900f, 220f));
        var panel = root.AddComponent<HousePanel>();
        // The label starts blank and is passed on so that HousePanel can write to it.
        panel.countdown = MenuKit.Label(root, "Countdown", "", new Vector2(0f, -220f), 36f, Palette.Get('4'));
        panel.closed = closed;
        return root;
    }
}
