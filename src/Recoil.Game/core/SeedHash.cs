namespace Recoil.Game.Core;

/// <summary>
/// The string hash daily seeds come from. It must give the same number on every machine, so it is
/// spelled out here rather than taken from the runtime (string hash codes are randomised per process).
/// </summary>
public static class SeedHash
{
    /// <summary>
    /// Two djb2-style accumulators, even code units into one and odd into the other, stopping at the
    /// end or at the first NUL; all arithmetic wraps at 32 bits.
    /// </summary>
    public static int Compute(string? text)
    {
        unchecked
        {
            int h1 = 5381, h2 = 5381;
            if (text is not null)
            {
                for (int i = 0; i < text.Length; i++)
                {
                    char c = text[i];
                    if (c == '\0') break;
                    if ((i & 1) == 0) h1 = ((h1 << 5) + h1) ^ c;
                    else h2 = ((h2 << 5) + h2) ^ c;
                }
            }
            return h1 + h2 * 1566083941;
        }
    }

    /// <summary>The seed of one daily level: the day's hash plus the level number's, wrapping.</summary>
    public static int LevelSeed(string? todayDate, string? levelNumb) => unchecked(Compute(todayDate) + Compute(levelNumb));
}
