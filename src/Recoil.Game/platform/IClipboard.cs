namespace Recoil.Game.Platform;

/// <summary>The system clipboard's text, for copying and pasting run codes.</summary>
public interface IClipboard
{
    /// <summary>False when the text could not be put there.</summary>
    bool SetText(string text);

    /// <summary>The clipboard's text, or "" when it holds none or cannot be read.</summary>
    string GetText();
}
