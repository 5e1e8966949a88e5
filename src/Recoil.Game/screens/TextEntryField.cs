/*
 * Collects the typed characters into a string of at most maxLength and mirrors it in a label, once
 * a frame. The blinking bar lives in a second label, made on first use as a child of the first, so
 * the text itself never contains it. Text is stored before Enter sends OnTap to the confirm
 * button, so a receiver reads this frame's typing too.
 */
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.UI;
using Recoil.Game.Persistence;

namespace Recoil.Game.Screens;

/// <summary>
/// A one-line text field: the characters the player types go into <see cref="label"/>, Backspace
/// takes the last one off, Enter presses <see cref="confirm"/>. A blinking bar shows where typing goes.
/// </summary>
public sealed class TextEntryField : Behaviour
{
    public TextLabel? label;
    public ConfirmButton? confirm;
    public int maxLength = 16;

    public string Text { get; private set; } = "";

    private float blink;
    private bool caretShown;

    protected override void Update()
    {
        var input = World.Input;
        var typed = input.TypedText;
        string text = Text;
        foreach (char c in typed)
            if (text.Length < maxLength) text += c;
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        // Unscaled time keeps the bar blinking when game time is slowed or stopped; it shows for
        // the first half of each second.
        blink = (blink + World.Clock.UnscaledDeltaTime) % 1f;
        bool caretOn = blink < 0.5f;
        // Every edit builds a new string, so comparing references is enough to notice one; the
        // missing caret forces the first draw.
        if (!ReferenceEquals(text, Text) || caretOn != caretShown || caret is null)
        {
            Text = text;
            caretShown = caretOn;
            if (label is not null)
            {
                label.Text = Text;
                caret ??= MakeCaret(label);
                caret.Text = caretOn ? new string(' ', Text.Length) + "_" : "";
            }
        }
        if (input.GetKeyDown(Key.Enter) && confirm is { IsDestroyed: false }) World.SendMessage(confirm.GameObject, "OnTap");
    }

    private TextLabel? caret;

    private TextLabel MakeCaret(TextLabel of)
    {
        var go = World.CreateChild(of.GameObject, "Caret");
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        rt.Size = System.Numerics.Vector2.Zero;
        var t = go.AddComponent<TextLabel>();
        t.FontSize = of.FontSize;
        t.Alignment = of.Alignment;
        t.Color = of.Color;
        t.RichText = false;
        return t;
    }
}
