using System.Numerics;

namespace Lanternfield.Engine;

/// <summary>
/// A seedable source of uniform random numbers with a fixed, documented sequence (PCG32, XSH-RR
/// output), so a seed gives the same run on every machine and .NET version. Not thread-safe.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;

    // Stream selector shared by every seed: only the seed picks the sequence.
    private const ulong Stream = 0xda3e39cb94b95bdbUL;

    private ulong state;
    private ulong increment;

    /// <summary>Seeded from the clock, for play that need not repeat.</summary>
    public RandomSource()
        : this(Environment.TickCount)
    {
    }

    public RandomSource(int seed) => Seed(seed);

    /// <summary>Where the sequence stands, for determinism checks: equal states give equal futures.</summary>
    public ulong State => state;

    /// <summary>Starts the sequence of <paramref name="seed"/> over.</summary>
    public void Seed(int seed) => SeedRaw(unchecked((ulong)seed), Stream);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => MapInclusive(NextUInt(), 0f, 1f);

    /// <summary>A point inside the circle of radius 1 (edge included), uniformly by area.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A float in [a, b], both ends included (also when b &lt; a).</summary>
    public float Range(float a, float b) => MapInclusive(NextUInt(), a, b);

    /// <summary>An int in [a, b): b is never returned; a when b &lt;= a (and no number is drawn).</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        uint span = unchecked((uint)((long)b - a));

        // Reject the low values that would make some results one draw more likely than others.
        uint threshold = unchecked((uint)-span) % span;
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold)
            {
                return unchecked((int)(a + (long)(r % span)));
            }
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        ulong old = state;
        state = unchecked((old * Multiplier) + increment);
        uint xorShifted = unchecked((uint)(((old >> 18) ^ old) >> 27));
        int rot = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rot);
    }

    /// <summary>Seeds exactly as PCG's reference pcg32_srandom_r(initState, initSeq).</summary>
    internal void SeedRaw(ulong initState, ulong initSeq)
    {
        state = 0;
        increment = (initSeq << 1) | 1UL;
        NextUInt();
        state = unchecked(state + initState);
        NextUInt();
    }

    /// <summary>Maps 0 to a and uint.MaxValue to b exactly, evenly between.</summary>
    internal static float MapInclusive(uint r, float a, float b)
    {
        if (r == uint.MaxValue)
        {
            return b;
        }

        double t = r / (double)uint.MaxValue;
        float f = (float)(a + ((b - (double)a) * t));

        // Rounding to float must not step outside the bounds.
        float lo = Math.Min(a, b);
        float hi = Math.Max(a, b);
        return Math.Clamp(f, lo, hi);
    }
}
