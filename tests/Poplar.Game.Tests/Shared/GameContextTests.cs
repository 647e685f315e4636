/*
 * Checks that a game's seemingly global state, reached through static members, belongs to one
 * runtime. The statics read and write the game that is current on the calling thread, which is the
 * host made last there, while GameContext.For reaches a given runtime's state whichever game is
 * current. The tests run games in parallel, one after another and side by side, then destroy a
 * manager and dispose a host to see what the statics give afterwards.
 */
using Poplar.Engine.Hosting;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Play;
using Poplar.Game.Play.Bot;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Shared;

/// <summary>A game's state belongs to its runtime: games side by side, one after another, and managers that go.</summary>
public sealed class GameContextTests
{
    /// <summary>
    /// Plays one level with the bot inside this process and returns the printed output, which
    /// serves as the record to compare. A non-zero exit fails with the level, seed and error text.
    /// </summary>
    private static string Bot(int level, int seed)
    {
        var r = CommandLine.Sim(["--level", level.ToString(), "--seed", seed.ToString(), "--bot"]);
        Assert.True(r.ExitCode == 0, $"level {level} seed {seed}: exit {r.ExitCode}: {r.Error}");
        return r.Output;
    }

    // A vertical level and a rounded one: each reads and writes the level settings, the score, the
    // colours in play and the board's managers all game long.
    [Theory]
    [InlineData(3, 1, 6, 2)]
    [InlineData(12, 1, 12, 2)]
    public void Two_games_on_two_threads_play_as_each_plays_alone(int levelA, int seedA, int levelB, int seedB)
    {
        // The lone runs come first and give the expected outputs; any state shared between the
        // threads would show up later as a difference from them.
        string aloneA = Bot(levelA, seedA);
        string aloneB = Bot(levelB, seedB);

        // Holds both threads until the two have arrived, so that the games really overlap.
        var start = new Barrier(2);
        string? togetherA = null, togetherB = null;
        Exception? failure = null;
        // Builds the thread without starting it. An exception that escaped a thread would end the
        // test process, so it is kept for the check after the joins. The stack size, 8 << 20, is 8
        // MiB.
        Thread Play(int level, int seed, Action<string> done) => new(() =>
        {
            try
            {
                start.SignalAndWait();
                done(Bot(level, seed));
            }
            catch (Exception e) { failure ??= e; }
        }, maxStackSize: 8 << 20);
        var a = Play(levelA, seedA, s => togetherA = s);
        var b = Play(levelB, seedB, s => togetherB = s);
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        // Checked before the outputs, since a failed thread leaves its output null and the
        // comparison would hide the cause.
        Assert.Null(failure);
        Assert.Equal(aloneA, togetherA);
        Assert.Equal(aloneB, togetherB);
    }

    [Fact]
    public void A_new_game_starts_from_first_start_values_whatever_an_earlier_game_left()
    {
        using var first = new HeadlessHost(3);
        GameBoot.StartLevel(first.Runtime, 1);
        first.RunFor(0.5f);
        // From here each static is moved away from its starting value, so that anything leaking
        // into the second game shows.
        GamePlay.DevMode = true;
        PlayWindows.QuitRequested = () => { };
        mainscript.score = 50;
        mainscript.doubleScore = 2;
        Button.OverSwitch = true;
        DrawLine.waypoints[1] = new(1f, 2f);
        LevelData.mode = ModeGame.Key;

        // Making the host is enough to make it current. No level is started in it, so the managers
        // must read as null and the settings as their defaults.
        using var second = new HeadlessHost(3);

        Assert.Null(mainscript.Instance);
        Assert.Null(creatorBall.Instance);
        Assert.Null(GamePlay.Instance);
        Assert.Null(GameScene.Current);
        Assert.False(GamePlay.DevMode);
        Assert.Same(NoAdverts.Instance, GamePlay.AdvertHook);
        Assert.Null(PlayWindows.QuitRequested);
        Assert.Equal(0, mainscript.score);
        Assert.Equal(1, mainscript.doubleScore);
        Assert.False(Button.OverSwitch);
        Assert.All(DrawLine.waypoints, w => Assert.Equal(default, w));
        Assert.Equal(ModeGame.Vertical, LevelData.mode);
        Assert.All(LevelData.map, v => Assert.Equal(0, v));

        // The first game kept its own.
        var kept = GameContext.For(first.Runtime);
        Assert.Equal(50, kept.Score);
        Assert.Equal(ModeGame.Key, kept.LevelMode);
        Assert.NotNull(kept.PlayController);
    }

    [Fact]
    public void A_component_added_to_one_game_while_another_is_current_joins_its_own_game()
    {
        using var mine = new HeadlessHost(1);
        using var other = new HeadlessHost(2); // made last: current on this thread

        var holder = mine.Runtime.CreateObject("GamePlay").AddComponent<GamePlay>();

        // The component registered with the runtime that holds its object; the static Instance
        // looks at the other, current game and finds none.
        Assert.Same(holder, GameContext.For(mine.Runtime).StateHolder);
        Assert.Null(GameContext.For(other.Runtime).StateHolder);
        Assert.Null(GamePlay.Instance);
    }

    [Fact]
    public void A_destroyed_manager_reads_as_none_even_through_a_null_conditional()
    {
        using var host = new HeadlessHost(3);
        GameBoot.StartLevel(host.Runtime, 1);
        host.RunFor(0.5f);
        Assert.NotNull(mainscript.Instance);

        // The host is stepped after the call, so that the removal has been carried out before the
        // instance is read.
        host.Runtime.Destroy(host.Runtime.Find("Main Camera"));
        host.Step();

        // Both "is null" and "?." ignore an overloaded equality operator, so Instance must hand
        // back a real null and not a destroyed object.
        Assert.True(mainscript.Instance is null);
        Assert.Null(mainscript.Instance?.creatorBall);
    }

    [Fact]
    public void A_finished_game_is_no_longer_current_and_its_state_cannot_be_read_by_mistake()
    {
        var host = new HeadlessHost(1);
        mainscript.score = 10;
        // Disposed by hand, because the read has to come after the game has ended. It must throw
        // rather than return the old 10 or a default 0.
        host.Dispose();

        Assert.Throws<InvalidOperationException>(() => mainscript.score);
    }
}
