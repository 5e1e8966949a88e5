using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.IO;

namespace Recoil.Game.Platform;

/// <summary>The four things a player does; the game reads them as the keys A, D, Space and Escape.</summary>
public enum GameAction
{
    Left,
    Right,
    Jump,
    Pause,
}

/// <summary>
/// Which physical keys and pad buttons make each of the game's actions. The game keeps reading its
/// four keys; this table, installed as the input's map, turns what the player presses into them.
/// Kept in the settings store, one entry per action and device ("bind.jump.keys" = "Space,Enter").
/// A stored name that is not a key is skipped with a log line; the rest of the entry stands.
/// </summary>
public sealed class InputBindings : IInputMap
{
    public static readonly GameAction[] Actions = [GameAction.Left, GameAction.Right, GameAction.Jump, GameAction.Pause];

    private readonly List<Key>[] keys = new List<Key>[Actions.Length];
    private readonly List<PadButton>[] buttons = new List<PadButton>[Actions.Length];
    private readonly SettingsStore? store;
    private readonly Log? log;

    public InputBindings(SettingsStore? store = null, Log? log = null)
    {
        this.store = store;
        this.log = log;
        for (int i = 0; i < Actions.Length; i++)
        {
            keys[i] = new List<Key>(4);
            buttons[i] = new List<PadButton>(4);
        }
        ResetToDefaults(save: false);
        Load();
    }

    /// <summary>The key the game reads for an action.</summary>
    public static Key GameKey(GameAction action) => action switch
    {
        GameAction.Left => Key.A,
        GameAction.Right => Key.D,
        GameAction.Jump => Key.Space,
        _ => Key.Escape,
    };

    public static string Label(GameAction action) => action switch
    {
        GameAction.Left => "LEFT",
        GameAction.Right => "RIGHT",
        GameAction.Jump => "JUMP/FIRE",
        _ => "PAUSE/BACK",
    };

    public static IReadOnlyList<Key> DefaultKeys(GameAction action) => action switch
    {
        GameAction.Left => [Key.A, Key.Left],
        GameAction.Right => [Key.D, Key.Right],
        GameAction.Jump => [Key.Space, Key.Enter],
        _ => [Key.Escape],
    };

    public static IReadOnlyList<PadButton> DefaultButtons(GameAction action) => action switch
    {
        GameAction.Left => [PadButton.DPadLeft, PadButton.StickLeft],
        GameAction.Right => [PadButton.DPadRight, PadButton.StickRight],
        GameAction.Jump => [PadButton.A],
        _ => [PadButton.Start, PadButton.Back, PadButton.B],
    };

    public IReadOnlyList<Key> KeysOf(GameAction action) => keys[(int)action];

    /// <summary>Goes up on every change of a binding, so that shown hints know when to be rewritten.</summary>
    public int Version { get; private set; }

    /// <summary>The first key of an action as a hint names it: short ("ESC"), the space bar in the hint's language, "?" when it has none.</summary>
    public string HintKey(GameAction action, int language = 0)
    {
        var k = keys[(int)action];
        if (k.Count == 0) return "?";
        return k[0] switch
        {
            Key.Escape => "ESC",
            Key.Space when language == 1 => "SPAZIO",
            _ => Name(k[0]),
        };
    }

    public IReadOnlyList<PadButton> ButtonsOf(GameAction action) => buttons[(int)action];

    /// <summary>The world's table, made from its settings store and installed as its input map on first use.</summary>
    public static InputBindings Of(World world)
    {
        var existing = world.Services.Get<InputBindings>();
        if (existing is not null) return existing;
        var made = new InputBindings(world.Services.Get<SettingsStore>(), world.Log);
        world.Services.Register(made);
        world.Input.Map = made;
        return made;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the action's first key in place of the old first one; its other
    /// keys (the alternative, as the arrows are to A and D) stay. Refused, with the reason, when another
    /// action already uses it; binding an action to its own key again is accepted.
    /// </summary>
    public bool TryBind(GameAction action, Key key, out string message)
    {
        if (key is Key.None or Key.Count)
        {
            message = "NOT A KEY";
            return false;
        }
        return TryBind(keys, action, key, Name(key), out message);
    }

    /// <summary>Makes <paramref name="button"/> the action's first pad button, its others kept and refused like <see cref="TryBind(GameAction, Key, out string)"/>.</summary>
    public bool TryBind(GameAction action, PadButton button, out string message)
    {
        if (button is PadButton.None or PadButton.Count)
        {
            message = "NOT A BUTTON";
            return false;
        }
        return TryBind(buttons, action, button, "PAD " + Name(button), out message);
    }

    private bool TryBind<T>(List<T>[] table, GameAction action, T value, string name, out string message) where T : struct, Enum
    {
        foreach (var other in Actions)
        {
            if (other != action && table[(int)other].Contains(value))
            {
                message = $"{name} IS ALREADY {Label(other)}";
                return false;
            }
        }
        var own = table[(int)action];
        int at = own.IndexOf(value);
        if (at != 0)
        {
            if (at > 0) own.RemoveAt(at);
            if (own.Count > 0) own[0] = value;
            else own.Add(value);
        }
        Version++;
        Save();
        message = $"{Label(action)}: {name}";
        return true;
    }

    public void ResetToDefaults(bool save = true)
    {
        foreach (var a in Actions)
        {
            keys[(int)a].Clear();
            keys[(int)a].AddRange(DefaultKeys(a));
            buttons[(int)a].Clear();
            buttons[(int)a].AddRange(DefaultButtons(a));
        }
        Version++;
        if (save) Save();
    }

    public void Map(ReadOnlySpan<bool> physicalKeys, ReadOnlySpan<bool> physicalButtons, Span<bool> actions)
    {
        // Keys that are no action (the host's F-keys, letters) pass through; the action keys come only from their bindings.
        physicalKeys.CopyTo(actions);
        for (int i = 0; i < Actions.Length; i++)
        {
            bool down = false;
            foreach (var k in keys[i]) down |= physicalKeys[(int)k];
            foreach (var b in buttons[i]) down |= physicalButtons[(int)b];
            actions[(int)GameKey(Actions[i])] = down;
        }
    }

    /// <summary>The shown name of a key: its own name, arrows as words ("UP").</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    public static string Name(PadButton button) => button.ToString().ToUpperInvariant();

    public string Describe(GameAction action)
    {
        var k = keys[(int)action];
        var b = buttons[(int)action];
        var parts = new List<string>(k.Count + b.Count);
        foreach (var key in k) parts.Add(Name(key));
        if (b.Count > 0) parts.Add("PAD " + Name(b[0]));
        return string.Join(" ", parts);
    }

    private static string StoreKey(GameAction action, bool pad) => $"bind.{action.ToString().ToLowerInvariant()}.{(pad ? "pad" : "keys")}";

    private void Save()
    {
        if (store is null) return;
        foreach (var a in Actions)
        {
            store.SetString(StoreKey(a, pad: false), string.Join(",", keys[(int)a]));
            store.SetString(StoreKey(a, pad: true), string.Join(",", buttons[(int)a]));
        }
        store.Save();
    }

    private void Load()
    {
        if (store is null) return;
        foreach (var a in Actions)
        {
            LoadList(a, pad: false, keys[(int)a], static (string s, out Key k) => Enum.TryParse(s, ignoreCase: false, out k) && k is not (Key.None or Key.Count) && Enum.IsDefined(k));
            LoadList(a, pad: true, buttons[(int)a], static (string s, out PadButton b) => Enum.TryParse(s, ignoreCase: false, out b) && b is not (PadButton.None or PadButton.Count) && Enum.IsDefined(b));
        }
        // A key edited into two actions stays with the first of them.
        DropShared(keys, "key");
        DropShared(buttons, "pad button");
    }

    private delegate bool Parser<T>(string text, out T value);

    private void LoadList<T>(GameAction action, bool pad, List<T> into, Parser<T> parse) where T : struct, Enum
    {
        string key = StoreKey(action, pad);
        if (!store!.HasKey(key)) return;
        var found = new List<T>(4);
        foreach (var raw in store.GetString(key).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Digits would parse as enum numbers: only names count.
            if (char.IsAsciiDigit(raw[0]) || raw[0] == '-' || !parse(raw, out var value))
            {
                log?.Error($"Binding \"{raw}\" of {key} is not a {(pad ? "pad button" : "key")}; ignored.");
                continue;
            }
            if (!found.Contains(value)) found.Add(value);
        }
        // An action left with nothing could never be pressed again: it keeps its defaults.
        if (found.Count == 0)
        {
            log?.Error($"No usable binding in {key}; keeping the default.");
            return;
        }
        into.Clear();
        into.AddRange(found);
    }

    private void DropShared<T>(List<T>[] lists, string what) where T : struct, Enum
    {
        for (int i = 1; i < lists.Length; i++)
        {
            for (int j = lists[i].Count - 1; j >= 0; j--)
            {
                var v = lists[i][j];
                bool taken = false;
                for (int e = 0; e < i && !taken; e++) taken = lists[e].Contains(v);
                if (!taken || lists[i].Count == 1) continue;
                log?.Error($"The {what} {v} is bound to {Actions[i]} and an earlier action; {Actions[i]} gives it up.");
                lists[i].RemoveAt(j);
            }
        }
    }
}
