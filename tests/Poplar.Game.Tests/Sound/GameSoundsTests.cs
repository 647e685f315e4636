using Poplar.Engine.Audio;
using Poplar.Game.Sound;

namespace Poplar.Game.Tests.Sound;

/// <summary>One set of clips made once for the whole class.</summary>
public sealed class SoundSetFixture
{
    public GameSounds Set { get; } = new();
}

public class GameSoundsTests : IClassFixture<SoundSetFixture>
{
    private readonly GameSounds _set;

    public GameSoundsTests(SoundSetFixture fixture) => _set = fixture.Set;

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in GameSounds.Names) data.Add(name);
        return data;
    }

    [Fact]
    public void The_names_are_the_sound_players_clips_in_order_then_the_two_source_clips()
    {
        // The order counts here, not just the contents: Assert.Equal compares the two sequences
        // position by position, so adding, dropping or moving a name in GameSounds.Names means
        // changing this list too.
        string[] expected =
        {
            "click", "combo0", "combo1", "combo2", "combo3", "combo4", "combo5", "swish0", "swish1", "swish2",
            "bug", "bugDissapier", "pops", "boiling", "hit", "kreakWheel", "spark", "winSound", "gameOver",
            "scoringStar", "scoring", "alert", "aplauds", "OutOfMoves", "Boom", "black_hole", "coins", "coinsDrop",
            "WinAudio", "gameOverAudio",
        };
        Assert.Equal(expected, GameSounds.Names);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_in_range_and_soft_at_both_ends(string name)
    {
        SoundData clip = _set.Get(name);
        float[] s = clip.Samples;
        Assert.Equal(name, clip.Name);
        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Duration, 0.04f, 2f);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f, $"sample {v} out of range"));

        // The peak has a floor as well as a ceiling, and RMS is checked too, since a single spike
        // could satisfy the peak alone. A mean near zero shows that the wave carries no constant
        // offset.
        Assert.InRange(Mix.Peak(s), 0.3f, 0.95f);
        Assert.True(Mix.Rms(s) > 0.02, $"RMS {Mix.Rms(s):F4} is too quiet");
        Assert.InRange(Mix.Mean(s), -0.002, 0.002);

        // A five-hundredth of the rate is 2 ms of samples, for example 88 at 44100 Hz. Checking
        // the whole tail catches a clip that is cut off while loud but happens to end on a zero.
        int ms2 = clip.SampleRate / 500;
        Assert.True(Math.Abs(s[0]) < 0.005f, $"starts at {s[0]}");
        Assert.True(Mix.Peak(s.AsSpan(s.Length - ms2)) < 0.02f, "the last 2 ms are not near silence");
        Assert.True(Math.Abs(s[^1]) < 0.001f, $"ends at {s[^1]}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_comes_out_the_same_each_time(string name)
    {
        // The second set must be new: asking the shared one twice would compare a cached clip with
        // itself. The arrays are compared value by value, so even a tiny difference between runs
        // fails.
        Assert.Equal(_set.Get(name).Samples, new GameSounds().Get(name).Samples);
    }

    [Theory]
    [InlineData("click", 0.1)]
    [InlineData("pops", 0.15)]
    [InlineData("swish0", 0.3)]
    [InlineData("swish1", 0.3)]
    [InlineData("swish2", 0.3)]
    [InlineData("hit", 0.35)]
    [InlineData("scoring", 0.25)]
    [InlineData("bug", 0.3)]
    public void Sounds_played_many_times_a_level_stay_short(string name, double maxSeconds)
    {
        Assert.True(_set.Get(name).Duration <= maxSeconds, $"{name} lasts {_set.Get(name).Duration:F3} s");
    }

    [Fact]
    public void Named_members_give_the_cached_clips_and_the_arrays_hold_their_steps_in_order()
    {
        // Assert.Same compares references, so a member that made an equal but separate clip would
        // fail.
        Assert.Same(_set.Get("pops"), _set.pops);
        Assert.Same(_set.Get("Boom"), _set.Boom);
        Assert.Same(_set.Get("black_hole"), _set.black_hole);
        Assert.Same(_set.Get("WinAudio"), _set.WinAudio);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "combo" + i), _set.combo.Select(c => c.Name));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => "swish" + i), _set.swish.Select(c => c.Name));
    }

    [Fact]
    public void Each_combo_step_sounds_higher_than_the_one_before()
    {
        // Zero crossings per second follow the pitch of these chimes.
        double[] rates = _set.combo.Select(c => ZeroCrossingRate(c.Samples, c.SampleRate)).ToArray();
        for (int i = 1; i < rates.Length; i++)
            Assert.True(rates[i] > rates[i - 1], $"combo{i} ({rates[i]:F0}/s) is not above combo{i - 1} ({rates[i - 1]:F0}/s)");
    }

    [Fact]
    public async Task Clips_made_on_workers_are_the_ones_handed_out_and_the_same_as_made_one_by_one()
    {
        var parallel = new GameSounds();
        // Some clips are asked for while the workers run: each is made once, by whichever thread comes first.
        var making = parallel.StartMaking();
        // These requests are made before the await, so a worker or this thread may get to each
        // clip first. The reference checks at the end must hold either way.
        var early = new[] { parallel.WinAudio, parallel.pops, parallel.aplauds };
        await making;

        foreach (string name in GameSounds.Names)
        {
            var clip = parallel.Get(name);
            Assert.Equal(name, clip.Name);
            Assert.Equal(_set.Get(name).Samples, clip.Samples);
        }
        Assert.Same(early[0], parallel.WinAudio);
        Assert.Same(early[1], parallel.pops);
        Assert.Same(early[2], parallel.aplauds);
    }

    [Fact]
    public void Clips_are_handed_out_unmade_and_made_when_first_played_or_measured()
    {
        // A scene takes every clip as it is built; none of them costs anything until it is needed.
        var set = new GameSounds();
        var clips = GameSounds.Names.Select(set.Get).ToArray();
        Assert.All(clips, c => Assert.False(c.IsMade, c.Name));

        Assert.True(set.pops.Duration > 0f);
        Assert.True(set.pops.IsMade);
        Assert.False(set.aplauds.IsMade);
        Assert.Equal(_set.pops.Pcm, set.pops.Pcm);

        // Made on this thread for a loading screen: every clip, the same as made one by one.
        var all = set.All();
        Assert.All(all, c => Assert.True(c.IsMade, c.Name));
        Assert.Equal(_set.aplauds.Pcm, set.aplauds.Pcm);
    }

    [Fact]
    public async Task The_workers_are_started_once_per_set()
    {
        var set = new GameSounds();
        var first = set.StartMaking();
        // A second start (a second sound player, or the window's early start) joins the same work.
        Assert.Same(first, set.StartMaking());
        await first;
        Assert.Same(first, set.StartMaking());
        Assert.Same(set.pops, set.Get("pops"));
    }

    [Fact]
    public async Task A_held_set_starts_no_workers_and_its_clips_are_made_when_asked_for()
    {
        var set = new GameSounds();
        set.HoldWorkers();
        // A scene's sound player starts the workers as it takes the clips: held, that starts nothing.
        await set.StartMaking();
        Assert.All(GameSounds.Names.Select(set.Get), c => Assert.False(c.IsMade, c.Name));
        Assert.Equal(_set.click.Pcm, set.click.Pcm);
        Assert.False(set.aplauds.IsMade);
    }

    [Fact]
    public void A_set_kept_as_lengths_only_drops_the_samples_of_clips_made_before_and_after_and_keeps_their_lengths()
    {
        var set = new GameSounds();
        var before = set.Get("click");
        Assert.NotEmpty(before.Pcm);
        var later = set.Get("hit");
        set.KeepLengthsOnly();
        // Turning to lengths only makes nothing: the clips not made yet are made by All, as in the window.
        Assert.False(later.IsMade);
        set.All();
        foreach (var (clip, name) in new[] { (before, "click"), (later, "hit") })
        {
            Assert.Empty(clip.Pcm);
            Assert.Equal(_set.Get(name).SampleCount, clip.SampleCount);
            Assert.Equal(_set.Get(name).Duration, clip.Duration);
            Assert.True(clip.Duration > 0, name);
        }
        // The same clip objects stay in the set, so what a sound player took keeps its length too.
        Assert.Same(before, set.click);
    }

    [Fact]
    public void An_unknown_name_is_refused()
    {
        // "combo6" is one past the last step, and "Pops" differs from a real name only in case, so
        // lookup must be case-sensitive.
        Assert.Throws<KeyNotFoundException>(() => _set.Get("combo6"));
        Assert.Throws<KeyNotFoundException>(() => _set.Get("Pops"));
    }

    private static double ZeroCrossingRate(float[] s, int rate)
    {
        // Zero counts as positive, so a wave that falls to zero and rises again adds no crossing.
        // A plain tone crosses twice a cycle: 440 Hz gives about 880 per second. Dividing by the
        // clip's length in seconds lets steps of different lengths be compared.
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        return crossings * (double)rate / s.Length;
    }
}
