using System.Numerics;
using Poplar.Game.Level;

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
}
