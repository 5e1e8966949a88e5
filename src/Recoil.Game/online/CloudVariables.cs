namespace Recoil.Game.Online;

/// <summary>The cloud copy of the heroes' unlock flags: entry i is 1 when hero i of the strip is unlocked.</summary>
public static class CloudVariables
{
    public const int Slots = 99;

    public static int[] charactersUnlocked = new int[Slots];
}
