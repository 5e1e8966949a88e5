namespace Recoil.Game.Persistence;

/// <summary>Unlock flags of the heroes on the first list ("/data.boom"), indexed by selection-strip place.</summary>
public sealed class DataSystem
{
    public const int HeroSlots = 99;

    public bool[] pgUnlocked = new bool[HeroSlots];
}
