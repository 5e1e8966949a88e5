namespace Recoil.Game.Persistence;

/// <summary>Unlock flags of the heroes from index 4 on, and whether the tutorial question was answered ("/misc.pew").</summary>
public sealed class DataSystemSecondList
{
    public bool[] pgUnlocked = new bool[DataSystem.HeroSlots];
    public bool playedTutorial;
}
