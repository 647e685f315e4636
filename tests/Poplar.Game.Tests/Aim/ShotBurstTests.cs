using System.Numerics;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Aim;

/// <summary>Moves and fired bubbles agree however fast the player presses.</summary>
public sealed class ShotBurstTests
{
    private static readonly Vector3 UpTheBoard = new(0.4f, 1f, 0f);

    /// <summary>Presses and releases with <paramref name="gapFrames"/> frames down and up each, <paramref name="count"/> times.</summary>
    private static void Burst(AimScene s, int count, int gapFrames)
    {
        for (int i = 0; i < count; i++)
        {
            s.Host.PointerDown(UpTheBoard);
            s.Host.Step(gapFrames);
            s.Host.PointerUp(UpTheBoard);
            s.Host.Step(gapFrames);
        }
    }

    [Theory]
    // presses in a burst, frames each press is held and each gap lasts, bursts
    [InlineData(2, 1, 1)]      // a second tap within about 30 ms of the first
    [InlineData(2, 3, 1)]      // within about 100 ms: the first shot still waits at the launcher
    [InlineData(8, 1, 1)]      // a burst over the shot's flight
    [InlineData(30, 2, 1)]     // a second of hammering: flight, landing and the next bubble's hop
    [InlineData(4, 1, 4)]      // several bursts, each after the last has settled
    public void Moves_taken_equal_bubbles_fired_under_bursts_of_presses(int presses, int frames, int bursts)
    {
        using var s = new AimScene();
        float movesBefore = LevelData.LimitAmountDisplay;
        // Each bubble fired brings a new one into the queue from the level's supply.
        float supplyBefore = LevelData.limitAmount;
        for (int b = 0; b < bursts; b++)
        {
            Burst(s, presses, frames);
            s.Host.RunFor(2f);
        }
        int taken = (int)(movesBefore - LevelData.LimitAmountDisplay);
        int fired = (int)(supplyBefore - LevelData.limitAmount);
        Assert.True(fired >= bursts, $"only {fired} bubbles fired in {bursts} bursts");
        Assert.Equal(fired, taken);
        Assert.Equal(fired, s.Launches);
    }

    [Fact]
    public void Presses_during_the_win_sequence_start_no_shot()
    {
        using var s = new AimScene();
        // One real shot first, so the sequence starts from a game in play.
        Burst(s, 1, 2);
        s.Host.RunFor(2f);
        Assert.Equal(1, s.Launches);
        GamePlay.Instance!.GameStatus = GameState.Win;
        bool playerShot = false;
        for (int i = 0; i < 20; i++)
        {
            s.Host.PointerDown(UpTheBoard);
            s.Host.Step(2);
            s.Host.PointerUp(UpTheBoard);
            s.Host.Step(2);
            var b = s.LauncherBubble != null ? s.LauncherBubble.GetComponent<ball>() : null;
            playerShot |= b != null && b.ShotStarted;
        }
        Assert.False(playerShot);
        // No release in the sequence counted as a shot: the only launch is the one before it.
        Assert.Equal(1, s.Launches);
    }

    [Fact]
    public void A_swap_while_a_shot_waits_at_the_launcher_leaves_the_fired_bubble_alone()
    {
        using var s = new AimScene();
        var fired = s.LauncherBubble!;
        var next = s.NextBubble!;
        s.Host.PointerDown(UpTheBoard);
        s.Host.Step(2);
        s.Host.PointerUp(UpTheBoard);
        s.Host.Step();
        mainscript.Instance!.ChangeBoost();
        Assert.Same(next, s.NextCell.busy);
        s.Settle();
        Assert.Equal(1, s.Launches);
        Assert.True(fired.GetComponent<ball>()!.launched);
        // The next bubble moved up into the launcher, as after any shot.
        Assert.Same(next, s.LauncherCell.busy);
    }
}
