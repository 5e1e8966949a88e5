using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Recoil.Desktop;

/// <summary>
/// Copies the keyboard, the left mouse button (touch 0) and the first gamepad into the world's raw
/// input. The gamepad stands in for keys: stick or d-pad left/right are A/D, the A button Space,
/// Start, Back and B Escape.
/// </summary>
internal static class DesktopInput
{
    private static readonly (XnaKeys From, Key To)[] KeyMap = BuildKeyMap();

    private static (XnaKeys, Key)[] BuildKeyMap()
    {
        var map = new List<(XnaKeys, Key)>();
        for (int i = 0; i < 26; i++) map.Add((XnaKeys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((XnaKeys.D0 + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((XnaKeys.F1 + i, Key.F1 + i));
        map.Add((XnaKeys.Space, Key.Space));
        map.Add((XnaKeys.Escape, Key.Escape));
        map.Add((XnaKeys.Enter, Key.Enter));
        map.Add((XnaKeys.Back, Key.Backspace));
        map.Add((XnaKeys.Tab, Key.Tab));
        map.Add((XnaKeys.LeftShift, Key.LeftShift));
        map.Add((XnaKeys.RightShift, Key.RightShift));
        map.Add((XnaKeys.LeftControl, Key.LeftControl));
        map.Add((XnaKeys.RightControl, Key.RightControl));
        map.Add((XnaKeys.Left, Key.Left));
        map.Add((XnaKeys.Right, Key.Right));
        map.Add((XnaKeys.Up, Key.Up));
        map.Add((XnaKeys.Down, Key.Down));
        return map.ToArray();
    }

    public static void Poll(InputState input, bool windowActive, Rectangle view, float scale)
    {
        var kb = Keyboard.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        bool padOn = pad.IsConnected;
        var stick = padOn ? pad.ThumbSticks.Left : Vector2.Zero;
        foreach (var (from, to) in KeyMap)
        {
            bool down = windowActive && kb.IsKeyDown(from);
            if (padOn && windowActive)
            {
                down |= to switch
                {
                    Key.A => stick.X < -0.5f || pad.DPad.Left == ButtonState.Pressed,
                    Key.D => stick.X > 0.5f || pad.DPad.Right == ButtonState.Pressed,
                    Key.Space => pad.Buttons.A == ButtonState.Pressed,
                    Key.Escape => pad.Buttons.Start == ButtonState.Pressed || pad.Buttons.Back == ButtonState.Pressed || pad.Buttons.B == ButtonState.Pressed,
                    _ => false,
                };
            }
            input.SetKey(to, down);
        }

        // SDL reports the mouse even when another window has focus: only an active window takes touches.
        var mouse = Mouse.GetState();
        if (windowActive && mouse.LeftButton == ButtonState.Pressed && scale > 0f)
            input.SetPointer(0, ToView(new Vector2(mouse.X, mouse.Y), view, scale));
        else
            input.SetPointer(0, null);
    }

    /// <summary>Window pixels to view pixels (origin bottom-left, like touches).</summary>
    public static System.Numerics.Vector2 ToView(Vector2 window, Rectangle view, float scale)
        => new((window.X - view.X) / scale, Screen.Height - (window.Y - view.Y) / scale);
}
