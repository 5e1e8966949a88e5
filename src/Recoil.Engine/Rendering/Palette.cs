/*
 * Maps one-character keys to colours through a table indexed by character code, built once from a
 * list that runs parallel to Keys.
 */
namespace Recoil.Engine.Rendering;

/// <summary>The game's palette by its one-character keys ('.' is transparent). Sprites are drawn with these keys.</summary>
public static class Palette
{
    private static readonly Color[] ByKey = Build();

    public const string Keys = ".0123456789abcdefghijk";

    private static Color[] Build()
    {
        var table = new Color[128];
        string[] hex =
        [
            "#0b0a12", "#1f1b2e", "#2f2a45", "#4a4468", "#7a74a0", "#c8c4e0", "#ffffff", "#5a1e2c", "#b8334a", "#ff6b6b",
            "#7a3b12", "#e0702a", "#ffd25a", "#1f4a3a", "#3fa66a", "#9be07a", "#173a66", "#3a7fd6", "#8fd8ff", "#5b2a7a", "#b05ce0",
        ];
        // Keys[0] is the transparent '.', so the first colour belongs to '0'. Keys and the list
        // must stay in step.
        for (int i = 0; i < hex.Length; i++) table[Keys[i + 1]] = Color.FromHex(hex[i]);
        return table;
    }

    public static bool TryGet(char key, out Color color)
    {
        color = Color.Clear;
        if (key == '.') return true;
        // The table has 128 slots, and unused ones hold a default colour, so membership in Keys is
        // checked before the lookup.
        if (key >= 128 || Keys.IndexOf(key) < 0) return false;
        color = ByKey[key];
        return true;
    }

    public static Color Get(char key) => TryGet(key, out var c) ? c : throw new ArgumentException($"'{key}' is not a palette key.", nameof(key));
}
