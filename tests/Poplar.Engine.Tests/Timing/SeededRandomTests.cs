/*
 * Holds the seeded generator to its contract: equal seeds replay equal draws, whole-number ranges
 * leave out their maximum, real ranges may touch both bounds, and an empty or reversed range
 * yields its minimum. Each test builds its own generators from fixed seeds, so no state passes
 * between tests and the statistical checks repeat exactly. A change to how numbers are derived
 * from a seed can shift those checks.
 */
using Poplar.Engine.Timing;

namespace Poplar.Engine.Tests.Timing;

public class SeededRandomTests
{
    private static List<uint> Draw(ulong seed, int n)
    {
        var r = new SeededRandom(seed);
        return Enumerable.Range(0, n).Select(_ => r.NextUInt()).ToList();
    }

    [Theory]
    [InlineData(0UL)]
    [InlineData(1UL)]
    [InlineData(ulong.MaxValue)]
    public void The_same_seed_gives_the_same_sequence_and_other_seeds_another(ulong seed)
    {
        Assert.Equal(Draw(seed, 200), Draw(seed, 200));
        // In default unchecked arithmetic ulong.MaxValue + 1 wraps to 0, so that case compares the
        // two ends of the seed range.
        Assert.NotEqual(Draw(seed, 20), Draw(seed + 1, 20));
        Assert.True(Draw(seed, 200).Distinct().Count() > 190); // not stuck
    }

    [Fact]
    public void Mixed_draws_replay_identically()
    {
        static string Run(ulong seed)
        {
            var r = new SeededRandom(seed);
            // Draws 0, 3, 6 and so on are whole, the rest real; "R" round-trips a float, so equal
            // text means equal values.
            return string.Join(",", Enumerable.Range(0, 100).Select(i => i % 3 == 0 ? r.Range(0, 7).ToString() : r.Range(-1f, 1f).ToString("R")));
        }
        Assert.Equal(Run(42), Run(42));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 5)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void A_whole_number_range_includes_the_minimum_and_excludes_the_maximum_and_reaches_every_value(int min, int max)
    {
        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Each draw was already checked to lie inside, so a full count means no value was missed:
        // -3 to 2 must yield five.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void A_whole_number_range_is_roughly_even()
    {
        var r = new SeededRandom(99);
        var counts = new int[4];
        for (int i = 0; i < 8000; i++) counts[r.Range(0, 4)]++;
        Assert.All(counts, c => Assert.InRange(c, 1700, 2300));
    }

    [Fact]
    public void The_widest_whole_number_range_stays_inside()
    {
        var r = new SeededRandom(3);
        // The width is 2^32 - 1, too large for an int, and the excluded maximum is the only int a
        // draw could wrongly return.
        for (int i = 0; i < 2000; i++) Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(100f, 100.001f)]
    public void A_real_range_stays_within_both_bounds_and_spreads_across_them(float min, float max)
    {
        var r = new SeededRandom(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        float span = max - min;
        // Floats have only about 131 steps between 100 and 100.001, so there 1% of the span is
        // roughly one step.
        Assert.True(lo < min + span * 0.01f && hi > max - span * 0.01f, $"draws only covered [{lo}, {hi}]");
    }

    [Fact]
    public void Value_stays_within_zero_and_one()
    {
        var r = new SeededRandom(5);
        for (int i = 0; i < 4000; i++) Assert.InRange(r.Value, 0f, 1f);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(-1, -8)]
    public void An_empty_whole_number_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    public void An_empty_real_range_gives_its_minimum(float min, float max)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }
}
