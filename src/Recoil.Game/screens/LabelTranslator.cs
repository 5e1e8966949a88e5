using Recoil.Engine.Core;
using Recoil.Engine.UI;

namespace Recoil.Game.Screens;

/// <summary>
/// For screens built with one plain label per text: puts the labels below it into the current
/// language by their English text. Labels whose text is not in <see cref="table"/> (numbers,
/// names, values a screen writes itself) are left alone; so is a label a screen has rewritten.
/// </summary>
public sealed class LabelTranslator : Behaviour
{
    /// <summary>English text to its texts in the languages' order.</summary>
    public IReadOnlyDictionary<string, string[]> table = new Dictionary<string, string[]>();

    private readonly List<TextLabel> labels = new();
    private string[] english = [];
    private int shown = Language.English;

    protected override void Start()
    {
        // A scene started directly (not through the menus) has no language object yet: the stored choice still holds.
        if (Language.Instance is not { IsDestroyed: false }) World.CreateObject("Language").AddComponent<Language>();
        GameObject.GetComponentsInChildren(labels, includeInactive: true);
        english = new string[labels.Count];
        for (int i = 0; i < labels.Count; i++) english[i] = labels[i].Text;
        Apply();
    }

    protected override void Update()
    {
        if (Language.Current != shown) Apply();
    }

    private void Apply()
    {
        int from = shown, to = Language.Current;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.IsDestroyed) continue;
            if (Translate(english[i], from) is not { } before || Translate(english[i], to) is not { } after) continue;
            if (label.Text == before) label.Text = after;
        }
        shown = to;
    }

    /// <summary>The text in that language; a highlighted entry's "&gt; TEXT &lt;" keeps its marks. Null when not in the table.</summary>
    public string? Translate(string text, int language)
    {
        if (table.TryGetValue(text, out var texts)) return (uint)language < (uint)texts.Length ? texts[language] : texts[0];
        if (text.Length > 4 && text.StartsWith("> ", StringComparison.Ordinal) && text.EndsWith(" <", StringComparison.Ordinal)
            && Translate(text[2..^2], language) is { } inner)
            return "> " + inner + " <";
        return null;
    }
}
