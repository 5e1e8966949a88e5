/*
 * Checks which colour tags the rich text parser takes out of a label and which it leaves visible.
 * Describe turns the parsed characters into one string, the visible text, a bar, then one colour
 * key per character, so a single comparison covers both. Strip is used where only the visible text
 * matters.
 */
using Recoil.Engine.Rendering;
using Recoil.Engine.UI;

namespace Recoil.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static string Describe(string markup)
    {
        var chars = new List<RichChar>();
        RichText.Parse(markup, chars);
        // One letter per character: '-' for the label's colour, else the palette key of its colour.
        var keys = chars.Select(c => c.Color is { } col ? PaletteKey(col) : '-');
        return string.Concat(chars.Select(c => c.Char)) + "|" + string.Concat(keys);
    }

    /// <summary>
    /// Returns the first matching key and leaves out the palette's first entry. A '?' in a result
    /// means the colour is not in the rest of the palette.
    /// </summary>
    private static char PaletteKey(Color c)
    {
        foreach (char k in Palette.Keys[1..])
            if (Palette.Get(k) == c) return k;
        return '?';
    }

    /// <summary>
    /// Closing an inner tag brings back the colour around it: x, y, z, w give 8, c, 8 and '-'. A
    /// newline counts as a character and gets its own key.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-----")]
    [InlineData("a<color=yellow>b</color>c", "abc|-c-")]
    [InlineData("<color=#b8334a>x<color=yellow>y</color>z</color>w", "xyzw|8c8-")]
    [InlineData("<color=\"red\">r</color>", "r|8")]
    [InlineData("<color=#ffd25aff>g</color>", "g|c")]
    [InlineData("<color=yellow>Lv <color=white>3</color></color>\nok", "Lv 3\nok|ccc6---")]
    public void Colour_tags_nest_and_are_removed_from_the_visible_text(string markup, string expected)
        => Assert.Equal(expected, Describe(markup));

    /// <summary>
    /// An unusable tag is kept letter for letter, and so is its closing tag. In
    /// "&lt;&lt;color=red&gt;" the first '&lt;' stays as text while the tag right after it still
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("<color=yellow>never closed", "<color=yellow>never closed")]
    [InlineData("closed</color> too much", "closed</color> too much")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<<color=red>x</color>", "<x")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("<", "<")]
    [InlineData("", "")]
    public void Malformed_markup_stays_as_plain_text(string markup, string visible)
        => Assert.Equal(visible, RichText.Strip(markup));

    /// <summary>
    /// The 14 dashes are the characters of the unmatched tag, shown in the label's own colour; a
    /// and b keep the red of the inner pair.
    /// </summary>
    [Fact]
    public void A_closing_tag_closes_the_nearest_open_one_and_the_unmatched_outer_tag_is_shown()
        => Assert.Equal("<color=yellow>ab|--------------88", Describe("<color=yellow><color=red>ab</color>"));
}
