using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Recoil.Engine.Input;
using Recoil.Engine.Rendering;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Recoil.Desktop;

/// <summary>
/// Copies the physical keyboard, the left mouse button (touch 0) and the first gamepad's buttons into
/// the world's raw input; the game's binding table (defaults: A/D or arrows or d-pad and stick to
/// walk, Space, Enter or pad A to jump, Escape, Start, Back or B to pause) makes its actions of them.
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
        // Physical keys and buttons only: the game's binding table turns them into its actions.
        var kb = Keyboard.GetState();
        foreach (var (from, to) in KeyMap) input.SetKey(to, windowActive && kb.IsKeyDown(from));

        var pad = GamePad.GetState(PlayerIndex.One);
        bool on = pad.IsConnected && windowActive;
        var stick = on ? pad.ThumbSticks.Left : Vector2.Zero;
        input.SetButton(PadButton.DPadLeft, on && pad.DPad.Left == ButtonState.Pressed);
        input.SetButton(PadButton.DPadRight, on && pad.DPad.Right == ButtonState.Pressed);
        input.SetButton(PadButton.DPadUp, on && pad.DPad.Up == ButtonState.Pressed);
        input.SetButton(PadButton.DPadDown, on && pad.DPad.Down == ButtonState.Pressed);
        input.SetButton(PadButton.StickLeft, stick.X < -0.5f);
        input.SetButton(PadButton.StickRight, stick.X > 0.5f);
        // XNA's stick y points up.
        input.SetButton(PadButton.StickUp, stick.Y > 0.5f);
        input.SetButton(PadButton.StickDown, stick.Y < -0.5f);
        input.SetButton(PadButton.A, on && pad.Buttons.A == ButtonState.Pressed);
        input.SetButton(PadButton.B, on && pad.Buttons.B == ButtonState.Pressed);
        input.SetButton(PadButton.X, on && pad.Buttons.X == ButtonState.Pressed);
        input.SetButton(PadButton.Y, on && pad.Buttons.Y == ButtonState.Pressed);
        input.SetButton(PadButton.Start, on && pad.Buttons.Start == ButtonState.Pressed);
        input.SetButton(PadButton.Back, on && pad.Buttons.Back == ButtonState.Pressed);
        input.SetButton(PadButton.LeftShoulder, on && pad.Buttons.LeftShoulder == ButtonState.Pressed);
        input.SetButton(PadButton.RightShoulder, on && pad.Buttons.RightShoulder == ButtonState.Pressed);

        // SDL reports the mouse even when another window has focus: only an active window takes touches.
        var mouse = Mouse.GetState();
        ApplyMouse(input, windowActive, mouse.LeftButton == ButtonState.Pressed, new Vector2(mouse.X, mouse.Y), view, scale);
    }

    /// <summary>The left mouse button as touch 0, at its place in the view.</summary>
    public static void ApplyMouse(InputState input, bool windowActive, bool leftDown, Vector2 window, Rectangle view, float scale)
    {
        if (windowActive && leftDown && scale > 0f)
            input.SetPointer(0, ToView(window, view, scale));
        else
            input.SetPointer(0, null);
    }

    /// <summary>Window pixels to view pixels (origin bottom-left, like touches).</summary>
    public static System.Numerics.Vector2 ToView(Vector2 window, Rectangle view, float scale)
        => new((window.X - view.X) / scale, Screen.Height - (window.Y - view.Y) / scale);
}
