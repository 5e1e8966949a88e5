using Recoil.Game.Persistence;

namespace Recoil.Game.Online;

/// <summary>Unlock flags from outside a record are always read as exactly 99: missing ones clear, extra ones dropped.</summary>
public static class UnlockFlags
{
    public static bool[] Fit(bool[]? flags)
    {
        var result = new bool[DataSystem.HeroSlots];
        if (flags is not null) Array.Copy(flags, result, Math.Min(flags.Length, result.Length));
        return result;
    }
}
