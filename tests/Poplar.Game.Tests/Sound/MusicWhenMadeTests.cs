/*
 * Checks how a level takes music that arrives late. Level builds a headless host whose "Music"
 * object waits on a task that the test completes or fails by hand, and the tests then step the
 * host and look at what was played. The last test needs no host: it asks a held GameSounds set
 * directly when making begins.
 */
using Poplar.Engine.Audio;
using Poplar.Engine.Hosting;
using Poplar.Game.Sound;

namespace Poplar.Game.Tests.Sound;

/// <summary>A level built before its music was made plays it once it is, once, as playing on awake would.</summary>
public class MusicWhenMadeTests
{
    private static (HeadlessHost Host, AudioSource Source, TaskCompletionSource<SoundData> Making) Level()
    {
        var host = new HeadlessHost();
        var music = host.Runtime.CreateObject("Music");
        var source = music.AddComponent<AudioSource>();
        source.Loop = true;
        var making = new TaskCompletionSource<SoundData>();
        music.AddComponent<MusicWhenMade>().made = making.Task;
        return (host, source, making);
    }

    [Fact]
    public void The_music_starts_once_it_is_made_and_only_once()
    {
        var (host, source, making) = Level();
        host.Step(5);
        Assert.Equal(0, host.Audio.CountPlayed("Music"));
        var music = new SoundData("Music", 22050, new float[22050]);
        making.SetResult(music);
        // Several steps follow the completion, so a component that started the clip again on each
        // step would be counted more than once.
        host.Step(5);
        Assert.Equal(1, host.Audio.CountPlayed("Music"));
        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Music_that_could_not_be_made_leaves_the_level_silent_and_running()
    {
        var (host, source, making) = Level();
        // The component meets a faulted task here; stepping the host must not rethrow its
        // exception.
        making.SetException(new InvalidOperationException("no music"));
        host.Step(5);
        Assert.Equal(0, host.Audio.CountPlayed("Music"));
        Assert.Null(source.Clip);
    }

    [Fact]
    public async Task A_held_set_makes_its_music_only_when_the_host_says()
    {
        var set = new GameSounds();
        set.HoldWorkers();
        var made = set.StartMakingMusic();
        // Although nothing has started, the caller already holds a task, and the forced start
        // below completes that same one.
        Assert.False(set.MusicStarted);
        // The window, once its first frame is on screen.
        Assert.Same(made, set.StartMakingMusic(evenIfHeld: true));
        var music = await made;
        Assert.Equal(MusicLoop.LengthInSamples, music.Samples.Length);
        Assert.Same(music, await set.StartMakingMusic());
    }
}
