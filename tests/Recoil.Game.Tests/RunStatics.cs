using System.Reflection;
using System.Runtime.CompilerServices;
using Recoil.Game.Core;

namespace Recoil.Game.Tests;

/// <summary>
/// Puts every static field of the game assembly back to its process-start value. The game keeps
/// its run state in statics (Stats, GameManager, SelectablesManager, the instance fields), which
/// tests in one process would otherwise leak into each other.
///
/// The snapshot is taken by the module initialiser, when this test assembly loads and before any
/// test runs, so it holds the values the static initialisers wrote. Arrays are copied both when
/// taken and when restored, so a test that writes into <c>SelectablesManager.characterSelected</c>
/// cannot spoil the snapshot. Readonly statics are left alone (their reference cannot change); a
/// readonly static that holds a mutable collection must be cleared by the test that fills it.
///
/// Call <see cref="Restore"/> at the start of a test (derive from <see cref="GameTest"/>). The game
/// itself never calls this: a new run starts from <c>Stats.Reset</c> as in play.
/// </summary>
public static class RunStatics
{
    private static readonly List<(FieldInfo Field, object? Value)> snapshot = new();

    [ModuleInitializer]
    internal static void Capture()
    {
        if (snapshot.Count > 0) return;
        foreach (var type in typeof(Stats).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                snapshot.Add((field, Copy(field.GetValue(null))));
            }
        }
    }

    public static void Restore()
    {
        foreach (var (field, value) in snapshot) field.SetValue(null, Copy(value));
    }

    /// <summary>The fields the snapshot covers, for the test that guards this helper.</summary>
    public static IEnumerable<FieldInfo> Fields => snapshot.Select(s => s.Field);

    private static object? Copy(object? value) => value is Array a ? a.Clone() : value;
}

/// <summary>Base of game tests: every test starts from the process-start statics.</summary>
public abstract class GameTest
{
    protected GameTest() => RunStatics.Restore();
}
