using System.Globalization;
using System.Numerics;
using System.Text;
using Poplar.Game.Board;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Aim;

/// <summary>Aiming is the game's busiest steady state: once warmed up, a frame of it makes no garbage.</summary>
public sealed class AimAllocationTests
{
    /// <summary>Every cell of a 70 × 11 layout filled, five colours placed so that no two neighbours match.</summary>
    private static string FullBoard()
    {
        var text = new StringBuilder("MODE 0\nSIZE 11/70\nLIMIT 0/40\nCOLOR LIMIT 5\nSTARS 100/200/300\nTARGET 11\n");
        for (int r = 0; r < 70; r++)
            for (int c = 0; c < 11; c++)
                text.Append((1 + (c + 2 * r) % 5).ToString(CultureInfo.InvariantCulture)).Append(c < 10 ? " " : "\n");
        return text.ToString();
    }

    [Fact]
    public void Sweeping_the_aim_over_a_full_board_allocates_nothing_per_frame()
    {
        using var session = GameSession.Start(998, FullBoard(), 1, null);
        session.Host.Log.MinimumLevel = Poplar.Engine.Diagnostics.LogLevel.Warning;
        var host = session.Host;
        var from = session.LauncherPosition;
        Vector3 Aim(int frame)
        {
            // From side to side over the angles whose line meets the board; one sweep takes about 126 frames.
            double rad = (90 + 40 * Math.Sin(frame * 0.05)) * Math.PI / 180;
            return new Vector3(from.X + 2.5f * (float)Math.Cos(rad), from.Y + 2.5f * (float)Math.Sin(rad), 0f);
        }

        host.PointerDown(Aim(0));
        // Two full sweeps to warm up: the kept buffers reach their size, every path has run once.
        for (int i = 1; i <= 260; i++)
        {
            host.PointerAt(Aim(i));
            host.Step();
        }

        int predicting = 0;
        long worst = 0, total = 0;
        for (int i = 261; i <= 520; i++)
        {
            var at = Aim(i);
            host.PointerAt(at);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            worst = Math.Max(worst, bytes);
            if (creatorBall.Instance?.targetBall != null) predicting++;
        }
        host.PointerUp();

        // The frames measured did aim: the line found a landing cell on the board.
        Assert.True(predicting > 200, $"a landing cell was predicted in {predicting} of 260 frames");
        Assert.Equal(0, session.Runtime.ErrorCount);
        Assert.True(total == 0, $"{total} bytes over 260 frames, {worst} in the worst");
    }
}
