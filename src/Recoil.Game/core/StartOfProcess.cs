using System.Reflection;
using System.Runtime.CompilerServices;

namespace Recoil.Game.Core;

/// <summary>
/// The game keeps its run state in statics (Stats, GameManager, SelectablesManager, the instance
/// fields). A replay must start from exactly what a fresh process starts from, however many runs
/// or replays this process saw before, so the values the static initialisers wrote are taken when
/// this assembly loads and can be put back. Arrays are copied both ways, so a write into one
/// cannot spoil the snapshot; readonly statics are left alone.
/// </summary>
public static class StartOfProcess
{
    private static readonly List<(FieldInfo Field, object? Value)> snapshot = new();

    // Before any game code runs is the one moment the statics are sure to hold their first values.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Capture()
    {
        if (snapshot.Count > 0) return;
        foreach (var type in typeof(StartOfProcess).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                snapshot.Add((field, Copy(field.GetValue(null))));
            }
        }
    }

    /// <summary>Puts every static of the game back to its value at process start.</summary>
    public static void Restore()
    {
        foreach (var (field, value) in snapshot) field.SetValue(null, Copy(value));
    }

    /// <summary>The fields the snapshot covers.</summary>
    public static IEnumerable<FieldInfo> Fields => snapshot.Select(s => s.Field);

    private static object? Copy(object? value) => value is Array a ? a.Clone() : value;
}
