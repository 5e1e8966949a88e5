using System.Numerics;

namespace Recoil.Engine.Randomness;

/// <summary>
/// The simulation's random generator: xorshift128 (Marsaglia, 2003) on four 32-bit words.
/// Seeding an int s fills the state as x = s, y = 1812433253·x + 1, z = 1812433253·y + 1,
/// w = 1812433253·z + 1 (all modulo 2³²), which can never be all zero. Floats take the low 23
/// bits of a draw. Only integer arithmetic touches the state, so a seed gives the same sequence
/// on every machine; the float draws are plain IEEE single operations and repeat as well.
/// </summary>
public sealed class GameRandom
{
    private const uint Multiplier = 1812433253u;
    private uint x, y, z, w;

    public GameRandom(int seed) => InitState(seed);

    /// <summary>Reseeds the generator; later draws repeat for the same seed.</summary>
    public void InitState(int seed)
    {
        x = unchecked((uint)seed);
        y = unchecked(Multiplier * x + 1u);
        z = unchecked(Multiplier * y + 1u);
        w = unchecked(Multiplier * z + 1u);
    }

    /// <summary>The whole state, for saving and restoring a stream.</summary>
    public (uint X, uint Y, uint Z, uint W) State
    {
        get => (x, y, z, w);
        set
        {
            if (value is (0, 0, 0, 0)) throw new ArgumentException("An all-zero state never leaves zero.", nameof(value));
            (x, y, z, w) = value;
        }
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>An integer in [min, max): max is excluded. Equal bounds give min; reversed bounds give (max, min].</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max)
        {
            ulong span = (ulong)((long)max - min);
            return (int)(min + (long)(NextUInt() % span));
        }
        ulong back = (ulong)((long)min - max);
        return (int)(min - (long)(NextUInt() % back));
    }

    /// <summary>A number in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>A number in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        return min + (max - min) * t;
    }

    /// <summary>A point inside the unit sphere (rejection sampling, so draws per call vary).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the unit sphere's surface.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                float len2 = p.LengthSquared();
                if (len2 > 1e-6f) return p / MathF.Sqrt(len2);
            }
        }
    }

    /// <summary>A point inside the unit circle.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
