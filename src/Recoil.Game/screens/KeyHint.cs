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
        if (patterns.Length > 0) label.Text = Fill(patterns[(uint)language < (uint)patterns.Length ? language : 0], bindings);
    }

    public static string Fill(string pattern, InputBindings bindings) => pattern
        .Replace("{left}", bindings.HintKey(GameAction.Left), StringComparison.Ordinal)
        .Replace("{right}", bindings.HintKey(GameAction.Right), StringComparison.Ordinal)
        .Replace("{jump}", bindings.HintKey(GameAction.Jump), StringComparison.Ordinal)
        .Replace("{pause}", bindings.HintKey(GameAction.Pause), StringComparison.Ordinal);
}
