/*
 * Checks that RandomSource gives repeatable sequences and keeps its draws within the stated
 * ranges. The raw generator is compared with known output first; the other tests draw through
 * Range, value and insideUnitCircle, which turn raw numbers into usable ones. Every generator here
 * has a fixed seed, so a failing run fails the same way again.
 */
namespace Lanternfield.Engine.Tests.Math;

public class RandomSourceTests
{
    [Fact]
    public void Generator_is_pcg32_so_sequences_never_change_with_the_runtime()
    {
        // Published output of the PCG reference for pcg32_srandom_r(42, 54).
        var rng = new RandomSource(0);
        // Sets the generator's two raw numbers directly, replacing what the constructor derived
        // from its own seed.
        rng.SeedRaw(42, 54);
        uint[] expected = { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e };
        foreach (uint e in expected)
        {
            Assert.Equal(e, rng.NextUInt());
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_reseeding_starts_it_over()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var other = new RandomSource(1235);
        var first = new float[20];
        bool differs = false;
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = a.Range(-5f, 5f);
            Assert.Equal(first[i], b.Range(-5f, 5f));
            // Two seeds may agree on a single draw by chance, so one difference among the 20 is
            // enough.
            differs |= other.Range(-5f, 5f) != first[i];
        }

        Assert.True(differs);
        a.Seed(1234);
        Assert.Equal(first[0], a.Range(-5f, 5f));
    }

    [Theory]
    [InlineData(0.95f, 1.05f)]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 6f)]
    [InlineData(2f, -2f)]
    [InlineData(7f, 7f)]
    public void Float_range_includes_both_ends(float a, float b)
    {
        // The lowest raw number must give a and the highest b exactly, also when a is the larger,
        // as with 2 and -2.
        Assert.Equal(a, RandomSource.MapInclusive(0, a, b));
        Assert.Equal(b, RandomSource.MapInclusive(uint.MaxValue, a, b));

        var rng = new RandomSource(99);
        // Written as System.Math because plain Math would mean this test's own namespace.
        float lo = System.Math.Min(a, b), hi = System.Math.Max(a, b);
        for (int i = 0; i < 20000; i++)
        {
            Assert.InRange(rng.Range(a, b), lo, hi);
        }

        // Just below the top, rounding must not carry the result past the end of the range.
        Assert.InRange(RandomSource.MapInclusive(uint.MaxValue - 1, a, b), lo, hi);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 3)]
    [InlineData(-4, 2)]
    [InlineData(0, 2)]
    public void Int_range_covers_a_to_b_excluding_b(int a, int b)
    {
        var rng = new RandomSource(7);
        // With at most 100 possible values, 20000 draws reach every one of them; -4 to 2, for
        // example, must give the six values from -4 to 1.
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int r = rng.Range(a, b);
            Assert.InRange(r, a, b - 1);
            seen.Add(r);
        }

        Assert.Equal(b - a, seen.Count);
    }

    /// <summary>
    /// An empty or reversed range returns a and does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 5)]
    [InlineData(5, 5, 5)]
    [InlineData(5, 1, 5)]
    public void Int_range_of_one_or_no_value_returns_a(int a, int b, int expected)
    {
        var rng = new RandomSource(3);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(expected, rng.Range(a, b));
        }
    }

    [Fact]
    public void Full_int_span_and_unit_helpers_stay_in_bounds()
    {
        var rng = new RandomSource(11);
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range is too large for an int, so computing b - a in int would
            // overflow. The upper end must still be left out.
            Assert.NotEqual(int.MaxValue, rng.Range(int.MinValue, int.MaxValue));
            Assert.InRange(rng.value, 0f, 1f);
            Assert.True(rng.insideUnitCircle.LengthSquared() <= 1f);
        }
    }
}
