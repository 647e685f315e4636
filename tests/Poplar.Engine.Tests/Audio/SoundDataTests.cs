/*
 * Checks how a clip turns float samples into 16-bit steps and back, and when a clip built from a
 * maker function runs it. Samples given as arrays are checked for rounding, clipping and sharing;
 * the maker tests check that the work waits for the first read and happens once.
 */
using Poplar.Engine.Audio;

namespace Poplar.Engine.Tests.Audio;

public class SoundDataTests
{
    /// <summary>
    /// A sample is scaled by 32767 and rounded, so 0.25 gives 8191.75 and is kept as 8192. Clipping
    /// is to the range of a short, which is why -1 gives -32767 but -1.5 reaches -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]      // 16383.5 rounds to the even step
    [InlineData(-0.5f, -16384)]
    [InlineData(0.25f, 8192)]
    [InlineData(1e-5f, 0)]
    [InlineData(2e-5f, 1)]
    [InlineData(1.5f, 32767)]      // past full scale: clipped
    [InlineData(-1.5f, -32768)]
    public void Float_samples_are_kept_as_the_nearest_16_bit_step(float sample, short expected)
    {
        var sound = new SoundData("s", 44100, new[] { sample });
        Assert.Equal(new[] { expected }, sound.Pcm);
    }

    [Fact]
    public void The_float_view_gives_back_each_sample_within_half_a_step_and_the_length_and_duration_follow_the_samples()
    {
        // 22050 samples at 22050 a second make the duration exactly 1. The peak stays under 0.9,
        // so nothing is clipped and rounding is the main error.
        var made = new float[22050];
        for (int i = 0; i < made.Length; i++) made[i] = 0.9f * MathF.Sin(i * 0.05f) * MathF.Exp(-i / 8000f);
        var sound = new SoundData("tone", 22050, made);

        float[] back = sound.Samples;
        Assert.Equal(made.Length, back.Length);
        Assert.Equal(made.Length, sound.SampleCount);
        Assert.Equal(1f, sound.Duration);
        for (int i = 0; i < made.Length; i++)
            Assert.True(Math.Abs(back[i] - made[i]) <= 0.5f / 32767f + 1e-7f, $"sample {i}: {back[i]} for {made[i]}");
        // A new array each time: changing one does not change the sound.
        back[0] = 1f;
        Assert.NotEqual(1f, sound.Samples[0]);
    }

    [Fact]
    public void Sixteen_bit_samples_are_kept_as_given_and_a_bad_rate_is_refused()
    {
        short[] pcm = { 0, 1, -1, short.MaxValue, short.MinValue };
        // The clip holds the caller's own array, so a later write to that array would change the
        // sound.
        Assert.Same(pcm, new SoundData("p", 8000, pcm).Pcm);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundData("p", 0, pcm));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundData("p", -44100, new float[1]));
    }

    [Fact]
    public async Task A_clip_with_a_maker_is_made_once_when_first_read_whichever_threads_ask()
    {
        int made = 0;
        using var go = new ManualResetEventSlim();
        var sound = new SoundData("later", 8000, () =>
        {
            Interlocked.Increment(ref made);
            // Holding the maker here keeps the clip unmade while other readers arrive; the timeout
            // ends a stuck run.
            go.Wait(TimeSpan.FromSeconds(5));
            return new short[] { 1, 2, 3, 4 };
        });
        Assert.False(sound.IsMade);
        Assert.Equal(0, made);

        // Readers arriving while it is being made wait for the one making it, and get the same samples.
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => sound.Pcm)).ToArray();
        SpinWait.SpinUntil(() => Volatile.Read(ref made) > 0, TimeSpan.FromSeconds(5));
        go.Set();
        var got = await Task.WhenAll(readers).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.All(got, pcm => Assert.Same(sound.Pcm, pcm));
        Assert.Equal(1, made);
        Assert.True(sound.IsMade);
        Assert.Equal(4f / 8000f, sound.Duration);
    }

    [Fact]
    public void A_maker_that_gives_no_samples_is_an_error_not_a_silent_clip()
    {
        var sound = new SoundData("broken", 8000, () => null!);
        Assert.Throws<InvalidOperationException>(() => sound.Pcm);
        // The cast picks the maker overload, since a bare null would fit the array constructors
        // too.
        Assert.Throws<ArgumentNullException>(() => new SoundData("none", 8000, (Func<short[]>)null!));
    }
}
