using Poplar.Engine.Audio;

namespace Poplar.Engine.Tests.Audio;

/// <summary>The silent backend stands in for the sound device for a whole session: what it keeps stays bounded.</summary>
public class NullAudioBackendTests
{
    [Fact]
    public void A_long_session_of_short_sounds_keeps_a_bounded_record_and_lets_ended_voices_go()
    {
        double now = 0;
        var audio = new NullAudioBackend { Now = () => now };
        // A tenth of a second at 1000 samples a second.
        var pop = new SoundData("pop", 1000, new short[100]);
        var music = new SoundData("music", 1000, new short[100]);
        int loop = audio.Play(music, 1f, loop: true);
        int last = 0;
        for (int frame = 0; frame < 20_000; frame++)
        {
            now += 1 / 60.0;
            last = audio.Play(pop, 0.5f, loop: false);
            audio.Update();
            Assert.True(audio.VoiceCount <= 64 + 8, $"frame {frame}: {audio.VoiceCount} voices kept");
        }
        Assert.True(audio.IsPlaying(last));
        Assert.True(audio.IsPlaying(loop));
        Assert.InRange(audio.Played.Count, NullAudioBackend.RecordLimit / 2, NullAudioBackend.RecordLimit);
        Assert.Equal(("pop", 0.5f), audio.Played[^1]);
        now += 1;
        Assert.False(audio.IsPlaying(last));
        Assert.True(audio.IsPlaying(loop));
    }
}
