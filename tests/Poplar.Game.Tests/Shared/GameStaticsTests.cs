/*
 * Proves that GameStatics.Reset clears what a played level and outside code leave in static
 * fields, by dirtying them, resetting once and reading them back.
 */
using Poplar.Engine.Hosting;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Play;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Shared;

[Collection("Static game state")]
public sealed class GameStaticsTests
{
    [Fact]
    public void Reset_forgets_a_played_level_and_every_value_set_from_outside()
    {
        using (var host = new HeadlessHost(3))
        {
            GameBoot.StartLevel(host.Runtime, 1);
            host.RunFor(0.5f);
        }
        // The host is already disposed, yet these are still set, so the nulls further down are the
        // work of Reset.
        Assert.NotNull(mainscript.Instance);
        Assert.NotNull(GameScene.Current);
        GamePlay.DevMode = true;
        // Null is not the resting value here: Reset must put NoAdverts.Instance back, just as
        // doubleScore returns to 1 rather than 0.
        GamePlay.AdvertHook = null!;
        PlayWindows.QuitRequested = () => { };
        creatorBall.StartupStep = _ => { };
        mainscript.score = 50;
        mainscript.doubleScore = 2;
        Button.OverSwitch = true;
        DrawLine.waypoints[1] = new(1f, 2f);

        GameStatics.Reset();

        Assert.Null(mainscript.Instance);
        Assert.Null(creatorBall.Instance);
        Assert.Null(GamePlay.Instance);
        Assert.Null(GameScene.Current);
        Assert.Null(InputWrapper.runtime);
        Assert.False(GamePlay.DevMode);
        Assert.Same(NoAdverts.Instance, GamePlay.AdvertHook);
        Assert.Null(PlayWindows.QuitRequested);
        Assert.Null(creatorBall.StartupStep);
        Assert.Equal(0, mainscript.score);
        Assert.Equal(1, mainscript.doubleScore);
        Assert.False(Button.OverSwitch);
        Assert.All(DrawLine.waypoints, w => Assert.Equal(default, w));
    }
}
