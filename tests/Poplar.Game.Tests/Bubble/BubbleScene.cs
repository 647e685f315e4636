using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Play;
using Poplar.Game.Tests.Board;
using Poplar.Game.Tests.PlayController;

namespace Poplar.Game.Tests.Bubbles;

/// <summary>
/// The game scene running headless on a level written in the test, with the statics the bubble
/// rules read reset before and after.
/// </summary>
internal sealed class BubbleScene : IDisposable
{
    public BoardFixture Board { get; }

    public BubbleScene(string level, ulong seed = 7)
    {
        Board = new BoardFixture(seed: seed);
        Board.Start(1, level);
        Host.Step(3);
    }

    /// <summary>A vertical level with these map rows (values padded with 0 to 11 columns).</summary>
    public static BubbleScene Vertical(params string[] rows) => new(BoardFixture.Level(0, rows));

    public HeadlessHost Host => Board.Host;

    public creatorBall Builder => creatorBall.Instance!;

    public mainscript Controller => mainscript.Instance!;


    /// <summary>The bubble in board cell (row, column), or none.</summary>
    public ball? At(int row, int column)
    {
        var busy = Builder.matrixGrid[row, column].busy;
        return busy == null ? null : busy.GetComponent<ball>();
    }

    public ball Bubble(int row, int column) => At(row, column) ?? throw new InvalidOperationException($"No bubble in cell {row},{column}.");

    public Vector3 CellPosition(int row, int column) => Builder.matrixGrid[row, column].Transform.Position;

    /// <summary>The bubble waiting in the launcher cell once it is ready to fire.</summary>
    public ball ReadyShot()
    {
        ball? shot = null;
        bool ready = Host.RunUntil(() =>
        {
            var cell = Builder.ballcurrentShoot;
            var busy = cell != null ? cell.busy : null;
            shot = busy == null ? null : busy.GetComponent<ball>();
            return shot != null && shot.newBall;
        }, 5f);
        Assert.True(ready, "no bubble became ready in the launcher");
        return shot!;
    }

    /// <summary>Lets every board bubble refresh its neighbours (as after loading).</summary>
    public void ConnectAll() => Builder.connectNearBallsGlobal();

    public void Dispose()
    {
        Board.Dispose();
    }
}
