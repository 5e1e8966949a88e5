using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Recoil.Game.Core;

/// <summary>
/// Which simulation a replay needs: a short hash of the engine's, the game's and the physics
/// library's builds. Deterministic builds give the same code the same hash, so any change to the
/// code that runs a frame makes a new version and old replays say so instead of playing wrong.
/// </summary>
public static class SimulationVersion
{
    public static string Current { get; } = Compute();

    /// <summary>Where the simulation ran: the platform's maths library may round sines differently elsewhere.</summary>
    public static string Platform { get; } = $"{RuntimeInformation.OSArchitecture}-{(OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux")}";

    private static string Compute()
    {
        var text = new StringBuilder();
        foreach (var type in new[] { typeof(Engine.Core.World), typeof(SimulationVersion) })
            text.Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        foreach (var used in typeof(Engine.Core.World).Assembly.GetReferencedAssemblies())
            text.Append(used.FullName);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(text.ToString())))[..12];
    }
}
