/*
 * Checks the generated background music loop for length, level, gaps, repeatability and a smooth
 * join from its last sample to its first, and checks how note names turn into numbers.
 * MusicFixture makes the loop once and the tests share it, reading its samples without changing
 * them; only the repeatability test makes a second one.
 */
using Poplar.Engine.Audio;
using Poplar.Game.Sound;

namespace Poplar.Game.Tests.Sound;

public sealed class MusicFixture
{
    public SoundData Music { get; } = MusicLoop.Make();
}

public class MusicLoopTests : IClassFixture<MusicFixture>
{
    private readonly SoundData _music;

    public MusicLoopTests(MusicFixture fixture) => _music = fixture.Music;

    [Fact]
    public void The_loop_lasts_half_a_minute_or_more_and_stays_in_range()
    {
        float[] s = _music.Samples;
        Assert.InRange(_music.Duration, 30f, 60f);
        Assert.Equal(MusicLoop.LengthInSamples, s.Length);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && Math.Abs(v) < 1f));
        Assert.InRange(Mix.Peak(s), 0.5f, 0.95f);
        Assert.InRange(Mix.Mean(s), -0.001, 0.001);
    }

    [Fact]
    public void Every_part_of_the_loop_has_music_in_it()
    {
        // No silent gap anywhere: each half-second window carries sound.
        float[] s = _music.Samples;
        // Windows lie end to end without overlap, and a remainder shorter than half a second at
        // the end is not measured.
        int window = _music.SampleRate / 2;
        for (int at = 0; at + window <= s.Length; at += window)
            Assert.True(Mix.Rms(s.AsSpan(at, window)) > 0.02, $"near silence at {at / (double)_music.SampleRate:F1} s");
    }

    [Fact]
    public void The_end_runs_into_the_start_without_a_jump()
    {
        float[] s = _music.Samples;
        int n = s.Length;
        // Steps are first differences and bends are second differences. A join can match in value
        // yet turn sharply, which only the bend shows.
        var steps = new float[n - 1];
        var bends = new float[n - 2];
        for (int i = 1; i < n; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        for (int i = 2; i < n; i++) bends[i - 2] = Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
        Array.Sort(steps);
        Array.Sort(bends);
        // After sorting, this index is the 99.9th percentile: about one value in a thousand is
        // larger. The seam is thus held to what the music itself does, without a few extreme
        // samples setting the limit.
        float typicalStep = steps[(int)(steps.Length * 0.999)];
        float typicalBend = bends[(int)(bends.Length * 0.999)];

        float seamStep = Math.Abs(s[0] - s[n - 1]);
        // Two runs of three samples straddle the seam, one centred on the last sample and one on
        // the first; the worse one counts.
        float seamBends = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));
        Assert.True(seamStep <= typicalStep, $"seam step {seamStep} against {typicalStep}");
        Assert.True(seamBends <= typicalBend, $"seam bend {seamBends} against {typicalBend}");
    }

    [Fact]
    public void The_loop_comes_out_the_same_each_time()
    {
        Assert.Equal(_music.Samples, MusicLoop.Make().Samples);
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#4", 66)]
    [InlineData("Bb3", 58)]
    [InlineData("c5", 72)]
    [InlineData("G2", 43)]
    public void Note_names_map_to_their_numbers(string name, int expected)
    {
        Assert.Equal(expected, MusicLoop.NoteNumber(name));
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx4")]
    public void Bad_note_names_are_refused(string name)
    {
        Assert.ThrowsAny<FormatException>(() => MusicLoop.NoteNumber(name));
    }
}
