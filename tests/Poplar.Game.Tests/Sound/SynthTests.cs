/*
 * Checks the building blocks of sound synthesis one at a time: filters, oscillators, limiter,
 * envelope, mixing, echo, fades and noise. Most tests feed a signal whose result can be worked out
 * by hand and measure the output with Mix.Peak, Mix.Rms and Mix.Mean. Filter tests go through
 * Gain, which drives a filter sample by sample as a delegate, and the box classes at the end hold
 * each filter's state between those calls.
 */
using Poplar.Game.Sound;

namespace Poplar.Game.Tests.Sound;

public class SynthTests
{
    private const int Rate = 44100;

    private static float[] SineWave(double frequency, int samples)
    {
        var s = new float[samples];
        for (int i = 0; i < samples; i++) s[i] = (float)Math.Sin(2 * Math.PI * frequency * i / Rate);
        return s;
    }

    /// <summary>Steady-state gain of a filter for a sine of the given frequency.</summary>
    private static double Gain(Func<float, float> filter, double frequency)
    {
        // Half a second of input is used and the first tenth, 4410 samples, is left out of both
        // RMS values, so the filter's start-up does not colour the ratio. ToArray runs the filter
        // once per sample and in order, which a stateful filter needs.
        float[] input = SineWave(frequency, Rate / 2);
        var output = input.Select(filter).ToArray();
        int settle = Rate / 10;
        return Mix.Rms(output.AsSpan(settle)) / Mix.Rms(input.AsSpan(settle));
    }

    [Theory]
    [InlineData("low", 100, 0.9, 1.01)]
    [InlineData("low", 10000, 0, 0.15)]
    [InlineData("high", 100, 0, 0.15)]
    [InlineData("high", 10000, 0.9, 1.01)]
    [InlineData("band", 1000, 0.95, 1.05)]
    [InlineData("band", 250, 0, 0.1)]
    [InlineData("band", 4000, 0, 0.1)]
    [InlineData("dc", 440, 0.95, 1.01)]
    public void Filters_pass_and_stop_the_right_frequencies(string kind, double frequency, double min, double max)
    {
        // The low, high and band filters are all set to 1000 Hz; the band cases at 250 and 4000 Hz
        // lie two octaves either side. Any other kind falls to the last arm, so a new filter needs
        // its own arm above it.
        Func<float, float> filter = kind switch
        {
            "low" => new LowPassBox(new LowPass(1000, Rate)).Process,
            "high" => new HighPassBox(new HighPass(1000, Rate)).Process,
            "band" => new BandBox(new StateVariableFilter(1000, 5, Rate)).Process,
            _ => new DcBox(new DcBlocker(Rate)).Process,
        };
        Assert.InRange(Gain(filter, frequency), min, max);
    }

    [Fact]
    public void The_offset_remover_takes_a_constant_away()
    {
        var blocker = new DcBlocker(Rate);
        float last = 0;
        // One second of a constant 0.5 is fed in and only the last output is judged, since the
        // offset fades out over time.
        for (int i = 0; i < Rate; i++) last = blocker.Process(0.5f);
        Assert.InRange(last, -0.001f, 0.001f);
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Triangle)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    public void Oscillators_run_at_their_frequency_centred_and_in_range(Wave wave)
    {
        var osc = new Oscillator(wave);
        var s = new float[Rate];
        // At 441 Hz a cycle takes exactly 100 samples, so one second holds 441 cycles. The count
        // may be off by a little because a wave that begins at or above zero has no rise to count
        // there.
        for (int i = 0; i < s.Length; i++) s[i] = osc.Next(441, Rate);
        int upward = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) upward++;
        Assert.InRange(upward, 439, 443);
        Assert.InRange(Mix.Peak(s), 0.9f, 1.1f);
        Assert.InRange(Mix.Mean(s), -0.01, 0.01);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.79f, -0.79f)]
    public void The_limiter_leaves_quiet_samples_alone(float x, float expected)
    {
        Assert.Equal(expected, Mix.SoftLimit(x, 0.8f));
    }

    [Theory]
    [InlineData(0.95f)]
    [InlineData(2f)]
    [InlineData(-3f)]
    [InlineData(1000f)]
    public void The_limiter_keeps_loud_samples_below_full_scale_and_keeps_their_sign(float x)
    {
        float y = Mix.SoftLimit(x, 0.8f);
        // The output must lie strictly between the 0.8 threshold and 1, even for an input of 1000.
        Assert.True(Math.Abs(y) < 1f && Math.Abs(y) > 0.8f, $"{x} became {y}");
        Assert.Equal(Math.Sign(x), Math.Sign(y));
    }

    [Fact]
    public void The_limiter_never_reorders_levels()
    {
        // Starting from negative infinity lets the first comparison pass. Equal neighbours are
        // allowed, because strong squeezing far above the threshold can round two inputs to the
        // same float.
        float previous = float.NegativeInfinity;
        for (float x = -5; x <= 5; x += 0.001f)
        {
            float y = Mix.SoftLimit(x, 0.7f);
            Assert.True(y >= previous, $"at {x}");
            previous = y;
        }
    }

    /// <summary>
    /// Worked values: 0.06 s is halfway down the decay, 1 - 0.5 × 0.5 = 0.75. At 0.45 s half the
    /// release is left, giving 0.5 × 0.5² = 0.125. Times before the start and after the release
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 0)]
    [InlineData(0, 0)]
    [InlineData(0.005, 0.5)]
    [InlineData(0.01, 1)]
    [InlineData(0.06, 0.75)]
    [InlineData(0.11, 0.5)]
    [InlineData(0.4, 0.5)]
    [InlineData(0.45, 0.125)]
    [InlineData(0.5, 0)]
    [InlineData(0.9, 0)]
    public void Adsr_follows_its_stages(double t, double expected)
    {
        // attack 10 ms, decay 100 ms to 0.5, note held to 0.4 s, release 0.1 s (quadratic fall).
        Assert.Equal(expected, Env.Adsr(t, 0.01, 0.1, 0.5f, 0.1, 0.4), 3);
    }

    [Fact]
    public void Wrapped_mixing_brings_the_overhang_in_at_the_start()
    {
        var loop = new float[5];
        // With a gain of 2 the values 2, 4 and 6 aim at indexes 3, 4 and 5. Index 5 is past the
        // end, so AddWrapped puts the 6 at index 0, while Add drops it.
        Mix.AddWrapped(loop, new[] { 1f, 2f, 3f }, 3, 2f);
        Assert.Equal(new[] { 6f, 0f, 0f, 2f, 4f }, loop);
        var plain = new float[5];
        Mix.Add(plain, new[] { 1f, 2f, 3f }, 3, 2f);
        Assert.Equal(new[] { 0f, 0f, 0f, 2f, 4f }, plain);
    }

    [Fact]
    public void A_looped_echo_repeats_the_end_of_the_loop_at_its_start()
    {
        var loop = new float[1000];
        loop[900] = 1;
        // The delay is given in seconds, so 200.0 / Rate means 200 samples; an integer 200 would
        // divide to zero. Each repeat is about half the one before: roughly 0.5 at 100, 0.25 at
        // 300, and about 0.03 added back onto 900. Index 400 is not on the path and must stay near
        // zero.
        new Echo(200.0 / Rate, 0.5f, 0.5f, Rate, darken: 20000).ApplyLooped(loop);
        // Repeats land every 200 samples round the loop: 100, 300, 500, 700 and back onto 900.
        Assert.InRange(loop[900], 1f, 1.05f);
        Assert.InRange(loop[100], 0.4f, 0.55f);
        Assert.InRange(loop[300], 0.15f, 0.3f);
        Assert.True(loop[500] < loop[300] && loop[500] > 0);
        Assert.InRange(loop[400], -1e-4f, 1e-4f);
    }

    [Fact]
    public void Fades_reach_silence_at_the_edges()
    {
        var s = Enumerable.Repeat(1f, 100).ToArray();
        Mix.FadeIn(s, 20);
        Mix.FadeOut(s, 20);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.Equal(1f, s[50]);
        // Index 10 is halfway through the 20-sample fade, and the loose range leaves the exact
        // curve open.
        Assert.True(s[10] > 0.3f && s[10] < 0.7f);
    }

    [Fact]
    public void Noise_is_repeatable_centred_and_in_range()
    {
        var a = new Noise(42);
        var b = new Noise(42);
        var c = new Noise(43);
        var s = new float[20000];
        bool differs = false;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = a.Next();
            Assert.Equal(s[i], b.Next());
            // The operator does not short-circuit, so c advances on every pass and stays in step
            // with a and b.
            differs |= c.Next() != s[i];
        }
        Assert.True(differs);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(Mix.Mean(s), -0.02, 0.02);
        Assert.InRange(Mix.Rms(s), 0.55, 0.6); // uniform noise: 1/sqrt(3)
    }

    // Filters are structs; these boxes keep one state across calls of a delegate.
    private sealed class LowPassBox(LowPass f) { private LowPass _f = f; public float Process(float x) => _f.Process(x); }
    /// <summary>
    /// The field must not be readonly: C# would then call Process on a copy of the struct, and the
    /// state would be lost after each sample.
    /// </summary>
    private sealed class HighPassBox(HighPass f) { private HighPass _f = f; public float Process(float x) => _f.Process(x); }
    private sealed class BandBox(StateVariableFilter f) { private StateVariableFilter _f = f; public float Process(float x) => _f.Process(x); }
    private sealed class DcBox(DcBlocker f) { private DcBlocker _f = f; public float Process(float x) => _f.Process(x); }
}
