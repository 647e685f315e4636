/*
 * Steps a play scene frame by frame to check what the controller does on its own: applying the
 * sound setting, reading the level at start-up, and answering the development keys. A timed
 * removal component is tested in the same way. Settings that are read at start-up must be written
 * in the beforeControllers callback, before the controllers exist.
 */
using Poplar.Engine.Audio;
using Poplar.Engine.Input;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.PlayController;

public sealed class ControllerFrameTests
{
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, 0.5f)]
    public void The_controllers_own_sound_follows_the_no_sound_setting_every_frame(int noSound, float volume)
    {
        using var scene = new PlayScene(beforeControllers: s => s.Host.Settings.SetInt("noSound", noSound));
        // A level with no targets is won on its first frame, so a total above zero keeps the game
        // in play during the steps.
        scene.Controller.TotalTargets = 3;
        var source = scene.Controller.GetComponent<AudioSource>()!;
        for (int i = 0; i < 3; i++)
        {
            // The volume is spoiled before each step, so the check passes only if that very frame
            // wrote it again.
            source.Volume = 0.9f;
            scene.Host.Step();
            Assert.Equal(volume, source.Volume);
        }
    }

    [Fact]
    public void The_controller_reads_the_level_to_play_with_one_as_default_and_counts_the_start()
    {
        // Each scene starts from reset statics, so each counts its own start once.
        using (var first = new PlayScene())
        {
            Assert.Equal(1, first.Controller.currentLevel);
            Assert.Equal(1, Poplar.Game.Meta.LevelCounter.levelsCounted);
        }
        using var second = new PlayScene(beforeControllers: s => s.Host.Settings.SetInt("OpenLevel", 12));
        Assert.Equal(12, second.Controller.currentLevel);
        Assert.Equal(1, Poplar.Game.Meta.LevelCounter.levelsCounted);
    }

    [Theory]
    [InlineData(false, Key.W, GameState.Playing, 5f)]
    [InlineData(true, Key.W, GameState.Win, 5f)]
    [InlineData(true, Key.M, GameState.Playing, 1f)]
    [InlineData(true, Key.L, GameState.GameOver, 0f)]
    public void Development_keys_act_only_in_a_development_run(bool dev, Key key, GameState state, float moves)
    {
        using var scene = new PlayScene();
        scene.Controller.TotalTargets = 3;
        LevelData.LimitAmount = 5;
        LevelData.LimitAmountDisplay = 5;
        // This frame brings the game into play before the development switch and the key are set.
        scene.Host.Step();
        GamePlay.DevMode = dev;
        scene.Host.KeyDown(key);
        scene.Host.Step(2);
        scene.Host.KeyUp(key);
        Assert.Equal(state, scene.State.GameStatus);
        // The shown moves start at 5. M cuts them to 1 and L to 0, while W wins without touching
        // them.
        Assert.Equal(moves, LevelData.limitAmountDisplay);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timed_removal_destroys_or_hides_its_object(bool hide)
    {
        using var scene = new PlayScene();
        var o = scene.Host.Runtime.CreateObject("Dropped");
        var timer = o.AddComponent<DestroyByTime>();
        timer.hideObject = hide;
        timer.SetTime(0.5f);
        // The timer is set to 0.5 s, so the object must still be there at 0.4 s and gone or hidden
        // by 0.6 s.
        scene.Host.RunFor(0.4f);
        Assert.True(o.ActiveSelf && o.IsAlive);
        scene.Host.RunFor(0.2f);
        if (hide) Assert.True(o.IsAlive && !o.ActiveSelf);
        else Assert.False(o.IsAlive);
    }
}
