using System.Reflection;
using System.Runtime.CompilerServices;
using Recoil.Game.Core;

namespace Recoil.Game.Tests;

/// <summary>
/// Puts every static field of the game assembly back to its process-start value. The game keeps
/// its run state in statics (Stats, GameManager, SelectablesManager, the instance fields), which
/// tests in one process would otherwise leak into each other.
///
/// The game's own snapshot, taken when the game assembly loads, holds the values the static
/// initialisers wrote. Arrays are copied both when
/// taken and when restored, so a test that writes into <c>SelectablesManager.characterSelected</c>
/// cannot spoil the snapshot. Readonly statics are left alone (their reference cannot change); a
/// readonly static that holds a mutable collection must be cleared by the test that fills it.
///
/// Call <see cref="Restore"/> at the start of a test (derive from <see cref="GameTest"/>). In play a
/// new run starts from <c>Stats.Reset</c>; only a replay puts the whole snapshot back.
/// </summary>
public static class RunStatics
{
    public static void Restore() => StartOfProcess.Restore();

    /// <summary>The fields the snapshot covers, for the test that guards this helper.</summary>
    public static IEnumerable<FieldInfo> Fields => StartOfProcess.Fields;
}

/// <summary>Base of game tests: every test starts from the process-start statics.</summary>
public abstract class GameTest
{
    protected GameTest() => RunStatics.Restore();
}
