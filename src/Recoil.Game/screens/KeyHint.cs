using Recoil.Engine.Core;
using Recoil.Engine.UI;
using Recoil.Game.Platform;

namespace Recoil.Game.Screens;

/// <summary>
/// A key hint that names the keys the player has bound, not the defaults: "{left}", "{right}",
/// "{jump}" and "{pause}" in <see cref="pattern"/> become each action's first key, rewritten
/// whenever a binding or the language changes (also while the hint is on screen).
/// </summary>
public sealed class KeyHint : Behaviour
{
    /// <summary>The hint in the languages' order.</summary>
    public string[] patterns = [];

    private TextLabel? label;
    private int shownVersion = -1;
    private int shownLanguage = -1;

    protected override void Awake() => label = GetComponent<TextLabel>();

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (label is null) return;
        var bindings = InputBindings.Of(World);
        int language = Language.Current;
        if (bindings.Version == shownVersion && language == shownLanguage) return;
        shownVersion = bindings.Version;
        shownLanguage = language;
        if (patterns.Length == 0) return;
        // One pattern: a label of its own language; several: one per language.
        int index = patterns.Length == 1 ? 0 : (uint)language < (uint)patterns.Length ? language : 0;
        label.Text = Fill(patterns[index], bindings, patterns.Length == 1 ? ownLanguage : index);
    }

    /// <summary>The language of a one-pattern hint (its key names follow it).</summary>
    public int ownLanguage;

    public static string Fill(string pattern, InputBindings bindings, int language = 0) => pattern
        .Replace("{left}", bindings.HintKey(GameAction.Left, language), StringComparison.Ordinal)
        .Replace("{right}", bindings.HintKey(GameAction.Right, language), StringComparison.Ordinal)
        .Replace("{jump}", bindings.HintKey(GameAction.Jump, language), StringComparison.Ordinal)
        .Replace("{pause}", bindings.HintKey(GameAction.Pause, language), StringComparison.Ordinal);
}
