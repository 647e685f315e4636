/*
 * Plays the shooter in a full AimScene: each scene test sends pointer or key events through the
 * scene's Host, steps frames, then reads what the game shows and how many launches were counted.
 * The game is reached through static instances (ShootFx, DrawLine, GamePlay, LevelData), so a test
 * builds its scene before touching them. A release does not launch at once, so launches are
 * counted only after the scene has settled or run on for a while. The head-tilt cases at the end
 * need no scene, since they call a static function.
 */
using System.Numerics;
using Poplar.Engine.Input;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Aim;

/// <summary>The shooter in the real scene: its aiming state, the ghost, the keys, and the panda's throw.</summary>
public sealed class ShooterTests
{
    private static readonly Vector3 UpTheBoard = new(-0.6f, 1f, 0f);

    /// <summary>
    /// An exact match with the parking spot: a ghost anywhere else, however near, counts as shown.
    /// </summary>
    private static bool GhostParked() => creatorBall.Instance!.ballGPS!.Transform.Position == MeshRegister.ParkedPosition;

    /// <summary>
    /// Looks through both dot lists, so a false answer means no dot of either one is left showing.
    /// </summary>
    private static bool AnyDotShown() =>
        DrawLine.Instance!.pointers.Any(AimRig.Shown) || DrawLine.Instance.pointers2.Any(AimRig.Shown);

    /// <summary>
    /// WaitForTarget2 is not listed, because a release does fire in that state, as
    /// ShootingGestureTests checks.
    /// </summary>
    public static TheoryData<GameState> StatesThatCannotFire => new()
    {
        GameState.Win, GameState.GameOver, GameState.Pause, GameState.WaitForPopup, GameState.WaitAfterClose,
        GameState.BlockedGame, GameState.Highscore, GameState.ShowAdAfterWin,
    };

    [Theory]
    [MemberData(nameof(StatesThatCannotFire))]
    public void Outside_a_state_that_can_fire_a_drag_shows_no_aim_line_and_no_ghost_and_a_release_fires_nothing(GameState state)
    {
        using var s = new AimScene();
        // Kept from the start, so the last checks ask about the bubble that was waiting during the
        // drag and not about whatever is ready by then.
        var waiting = s.Ready!;
        // Aim first, so the line and the ghost are up when the state changes under the finger.
        s.Host.PointerDown(UpTheBoard);
        s.Host.Step(4);
        Assert.True(ShootFx.instance!.ReadyShoot);
        Assert.True(AnyDotShown());
        Assert.False(GhostParked());

        GamePlay.Instance!.GameStatus = state;
        s.Host.Step(2);
        // The finger moves on to (0.2, 1.5) while still down: a drag that goes on must not bring
        // the line or the ghost back.
        s.Host.PointerAt(UpTheBoard + new Vector3(0.8f, 0.5f, 0f));
        s.Host.Step(3);
        Assert.False(ShootFx.instance.ReadyShoot);
        Assert.False(AnyDotShown());
        Assert.True(GhostParked());

        s.Host.PointerUp(UpTheBoard);
        s.Host.Step();
        // Time for a late launch to happen; a count of zero taken straight after the release would
        // prove little.
        s.Settle();
        Assert.False(waiting.ShotStarted);
        Assert.Equal(0, s.Launches);
    }

    /// <summary>
    /// The pointer goes down during the pause and is never pressed again, so aiming has to follow
    /// from the pointer being held, not from the moment of the press.
    /// </summary>
    [Fact]
    public void Back_in_play_the_same_drag_aims_again()
    {
        using var s = new AimScene();
        GamePlay.Instance!.GameStatus = GameState.Pause;
        s.Host.PointerDown(UpTheBoard);
        s.Host.Step(3);
        Assert.False(ShootFx.instance!.ReadyShoot);
        GamePlay.Instance.GameStatus = GameState.Playing;
        s.Host.Step(3);
        Assert.True(ShootFx.instance.ReadyShoot);
        Assert.True(AnyDotShown());
        Assert.False(GhostParked());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_space_tap_shorter_than_a_frame_fires_once(int taps)
    {
        using var s = new AimScene();
        float moves = LevelData.LimitAmountDisplay;
        for (int i = 0; i < taps; i++)
        {
            // A tap only counts with a bubble ready, so each round waits for the next one to reach
            // the launcher. With three taps the launches end at 3 and the moves shown are 3 fewer.
            Assert.True(s.Host.RunUntil(() => s.Ready != null, 5f), "no bubble came to the launcher");
            s.Host.Input.TapKey(Key.Space);
            s.Host.Step();
            s.Host.RunFor(2.5f);
        }
        Assert.Equal(taps, s.Launches);
        Assert.Equal(moves - taps, LevelData.LimitAmountDisplay);
    }

    [Fact]
    public void The_panda_throws_once_for_each_bubble_fired_and_idles_between()
    {
        using var s = new AimScene();
        var panda = ShootFx.instance!.character!;
        Assert.Equal("idle", panda.CurrentAnimation());
        int throws = 0;
        string? before = panda.CurrentAnimation();
        // Counts the changes into "throw", not the frames spent in it, so a throw lasting twenty
        // frames adds one. The last animation seen is kept between calls: a throw that starts in
        // the unwatched steps around the second tap is still counted, because the last one seen
        // was "aim".
        void Watch(float seconds)
        {
            for (float t = 0; t < seconds; t += 1f / 60f)
            {
                s.Host.Step();
                var now = panda.CurrentAnimation();
                if (now == "throw" && before != "throw") throws++;
                before = now;
            }
        }
        for (int shot = 0; shot < 3; shot++)
        {
            Assert.True(s.Host.RunUntil(() => s.Ready != null, 5f));
            s.Host.PointerDown(UpTheBoard);
            Watch(0.1f);
            Assert.Equal("aim", panda.CurrentAnimation());
            // A second tap at once, while the shot waits at the launcher: still one bubble, one throw.
            s.Host.PointerUp(UpTheBoard);
            s.Host.Step();
            s.Host.PointerDown(UpTheBoard);
            s.Host.Step();
            s.Host.PointerUp(UpTheBoard);
            Watch(2f);
            Assert.Equal("idle", panda.CurrentAnimation());
        }
        Assert.Equal(3, s.Launches);
        Assert.Equal(3, throws);
    }

    [Fact]
    public void The_cannon_flashes_at_each_shot_and_the_flash_puts_itself_away()
    {
        using var s = new AimScene();
        var flash = ShootFx.instance!.flash!;
        Assert.False(flash.SceneObject.ActiveSelf);
        s.Host.Tap(UpTheBoard);
        // The flash lasts 4 × 0.08 + 0.2 = 0.52 s. Even if it lit at the very end of these 0.2 s
        // it would be out by 0.72 s, ahead of the second check at 0.8 s.
        s.Host.RunFor(0.2f);
        Assert.True(flash.SceneObject.ActiveSelf);
        // Four frames of 0.08 s and 0.2 s more.
        s.Host.RunFor(0.6f);
        Assert.False(flash.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Launches);
    }

    [Fact]
    public void With_no_bubble_left_to_make_a_launch_plays_no_throw_and_the_panda_still_idles_after()
    {
        using var s = new AimScene();
        var panda = ShootFx.instance!.character!;
        // Empties the supply only: the bubble already in the launcher still fires, hence the one
        // launch expected below.
        LevelData.LimitAmount = 0;
        s.Host.PointerDown(UpTheBoard);
        s.Host.Step(3);
        s.Host.PointerUp(UpTheBoard);
        bool threw = false;
        for (int i = 0; i < 30; i++)
        {
            s.Host.Step();
            // Sampled on every frame, since a throw could start and finish before the loop ends.
            threw |= panda.CurrentAnimation() == "throw";
        }
        Assert.Equal(1, s.Launches);
        Assert.False(threw);
        Assert.Equal("idle", panda.CurrentAnimation());
    }

    [Theory]
    [InlineData(GameState.Win, "win")]
    [InlineData(GameState.GameOver, "lose")]
    public void The_panda_cheers_at_a_win_and_slumps_at_a_loss_looping(GameState end, string animation)
    {
        using var s = new AimScene();
        // The counts are emptied before the status changes, so whatever answers the loss finds no
        // moves left.
        if (end == GameState.GameOver)
        {
            LevelData.LimitAmount = 0;
            LevelData.LimitAmountDisplay = 0;
        }
        GamePlay.Instance!.GameStatus = end;
        s.Host.RunFor(1f);
        var panda = ShootFx.instance!.character!;
        Assert.Equal(animation, panda.CurrentAnimation());
        // The right name after one second could also be a single long play; the loop flag shows
        // that it repeats.
        Assert.True(panda.State!.Current(0)!.Loop);
    }

    /// <summary>
    /// The cannon's animation answers the release, while the flash answers a bubble really leaving.
    /// With nothing ready the first plays and the second stays off.
    /// </summary>
    [Fact]
    public void A_valid_release_with_no_bubble_ready_plays_the_cannon_shot_but_shows_no_flash()
    {
        using var s = new AimScene();
        // As while the next bubble is still on its way into the launcher.
        s.Ready!.newBall = false;
        var cannon = ShootFx.instance!.cannon_animator!;
        Assert.Equal("idle", cannon.CurrentAnimation());
        s.Host.Tap(UpTheBoard);
        Assert.Equal("shoot", cannon.CurrentAnimation());
        s.Host.RunFor(0.3f);
        Assert.Equal(0, s.Launches);
        Assert.False(ShootFx.instance.flash!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The figures fit three tenths of the turn away from straight up, held to the limit of 12: 60°
    /// is 30° off and gives -9, 130° is 40° off and just reaches 12, and 10° would give -24 but
    /// stops at -12. They are compared to three decimals.
    /// </summary>
    [Theory]
    // aim above the horizontal, how far the head tips (clockwise is negative)
    [InlineData(90f, 0f)]
    [InlineData(60f, -9f)]
    [InlineData(130f, 12f)]
    [InlineData(10f, -12f)]
    public void The_panda_looks_toward_the_aim_within_its_limit(float aim, float look) =>
        Assert.Equal(look, ShootFx.LookAngle(aim, 12f), 3);
}
