/*
 * Checks curves built from timed keys, where the stretch between two keys is a cubic Hermite
 * segment and the value is held beyond the ends. The first tests evaluate segments against
 * hand-worked numbers. The later ones cover how the key list is kept: sorted by time, with one key
 * at a time, and with smoothed slopes worked out again as neighbours arrive. Each test makes its
 * own curve, so the order they run in does not matter.
 */
using Poplar.Engine.Curves;

namespace Poplar.Engine.Tests.Curves;

public class CurveTests
{
    [Theory]
    // Flat keys (0,0) and (1,1): the value is 3t^2 - 2t^3.
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    // Held outside the keys.
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Flat_keys_give_a_smooth_step(float t, float expected)
    {
        var c = Curve.Flat((0, 0), (1, 1));
        Assert.Equal(expected, c.Evaluate(t), 6);
    }

    /// <summary>
    /// Slopes are per unit of time, so each is multiplied by the segment's length, here 2, before
    /// it is weighted. Leaving that factor out would give 1.875 instead of 1.75 at t=1.
    /// </summary>
    [Theory]
    // (0,0) leaving with slope 1, (2,4) arriving with slope 2; at t=1 (halfway):
    // 0.5*0 + 0.125*2*1 + 0.5*4 - 0.125*2*2 = 1.75
    [InlineData(1f, 1.75f)]
    // at t=0.5 (a quarter): h10 = 0.140625, h01 = 0.15625, h11 = -0.046875
    // 0.140625*2*1 + 0.15625*4 - 0.046875*2*2 = 0.71875
    [InlineData(0.5f, 0.71875f)]
    [InlineData(2f, 4f)]
    public void Sloped_keys_follow_the_hermite_segment(float t, float expected)
    {
        var c = new Curve(new CurveKey(0, 0, OutSlope: 1), new CurveKey(2, 4, InSlope: 2));
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void A_segment_uses_the_out_slope_of_its_first_key_and_the_in_slope_of_its_second()
    {
        // The middle key has different slopes on its two sides, so mixing them up changes both
        // results. The slopes left out count as 0.
        var c = new Curve(new CurveKey(0, 0), new CurveKey(1, 1, InSlope: 1, OutSlope: 2), new CurveKey(2, 1));
        // First segment: 0.5*1 - 0.125*1 (in slope 1) = 0.375
        Assert.Equal(0.375f, c.Evaluate(0.5f), 6);
        // Second segment: 0.5*1 + 0.125*2 (out slope 2) + 0.5*1 = 1.25
        Assert.Equal(1.25f, c.Evaluate(1.5f), 6);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        // Adding the key at time 1 drops the value 9 given to the constructor, so the curve still
        // has three keys and passes through 1 there.
        var c = new Curve(new CurveKey(2, 4), new CurveKey(0, 0), new CurveKey(1, 9));
        c.AddKey(1, 1);
        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
        Assert.Equal(1f, c.Evaluate(1f));
        Assert.Equal(2f, c.Duration);
    }

    [Fact]
    public void Chord_slopes_make_a_straight_line()
    {
        // The chord from (1,2) to (3,8) rises 6 over 2, a slope of 3. With that slope at both ends
        // the cubic terms cancel, so t=2 gives 5.
        var c = new Curve(new CurveKey(1, 2, 3, 3), new CurveKey(3, 8, 3, 3));
        // A step of 0.125 is exact in binary, so the loop lands on t=3 itself and the last key is
        // checked too.
        for (float t = 1; t <= 3; t += 0.125f) Assert.Equal(2 + 3 * (t - 1), c.Evaluate(t), 5);
    }

    [Fact]
    public void An_empty_curve_is_zero_and_a_single_key_is_constant()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        var one = Curve.Flat((0.5f, 7f));
        Assert.Equal(7f, one.Evaluate(-1));
        Assert.Equal(7f, one.Evaluate(0.5f));
        Assert.Equal(7f, one.Evaluate(9));
    }

    [Theory]
    [InlineData("012")]
    [InlineData("021")]
    [InlineData("102")]
    [InlineData("120")]
    [InlineData("201")]
    [InlineData("210")]
    public void A_smoothed_key_takes_the_slope_through_its_neighbours_whatever_the_order_keys_are_added(string order)
    {
        // Points (0,0), (1,1), (3,5): the middle slope is (5-0)/(3-0); end keys are flat.
        (float T, float V)[] points = [(0, 0), (1, 1), (3, 5)];
        var c = new Curve();
        // Subtracting '0' turns the digit into an index, so "201" adds (3,5), then (0,0), then
        // (1,1).
        foreach (char i in order) c.AddSmoothKey(points[i - '0'].T, points[i - '0'].V);

        Assert.Equal(0f, c.Keys[0].OutSlope);
        // The slope spans both neighbours, 5/3, and is not the mean of the two chords, which would
        // be (1 + 2) / 2 = 1.5.
        Assert.Equal(5f / 3f, c.Keys[1].InSlope, 6);
        Assert.Equal(5f / 3f, c.Keys[1].OutSlope, 6);
        Assert.Equal(0f, c.Keys[2].InSlope);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_smoothed_key_is_smoothed_again_when_a_plain_key_lands_beside_it(bool plainFirst)
    {
        // With the plain key added last, the key at time 1 is at first an end key and flat; adding
        // (3,5) has to bring its slope to 5/3. Added first, the plain key is already there when
        // the slope is worked out.
        var c = new Curve();
        if (plainFirst) c.AddKey(3, 5);
        c.AddSmoothKey(0, 0);
        c.AddSmoothKey(1, 1);
        if (!plainFirst) c.AddKey(3, 5);

        Assert.Equal(5f / 3f, c.Keys[1].OutSlope, 6);
        Assert.Equal(0f, c.Keys[2].InSlope); // a plain key keeps its own slope
    }
}
