using System.Formats.Nrbf;

namespace Recoil.Game.Persistence;

/// <summary>Buffers the slots share; all saving runs on the main thread.</summary>
internal static class SaveIO
{
    public static readonly NrbfWriter Writer = new();
    public static readonly byte[] ReadBuffer = new byte[SaveFiles.MaxFileBytes + 1];
    public static readonly PayloadOptions Options = new();
}
