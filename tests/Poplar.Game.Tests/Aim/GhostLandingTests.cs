using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Bubble;

namespace Poplar.Game.Tests.Aim;

public sealed class GhostLandingTests
{
    /// <summary>Fourteen rows, so the board hangs low enough for the dots to reach it.</summary>
    private static readonly string DeepLevel = Poplar.Game.Tests.Board.BoardFixture.Level(0,
        Enumerable.Range(0, 14).Select(i => i % 2 == 0 ? "1 2 3 1 2 3 1 2 3 1 2" : "2 3 1 2 3 1 2 3 1 2").ToArray());

    /// <summary>
    /// The dots find bubbles through the search shape of each bubble; give the search child of every
    /// board bubble a circle as large as the bubble if its template left it without one.
    /// </summary>
    private static void EnsureSearchShapes(AimScene s)
    {
        foreach (var b in s.Host.Runtime.Objects.FindAll<ball>())
        {
            var search = b.Transform.Find(ball.SearchChildName);
            if (search == null || search.SceneObject.GetComponent<Collider2D>() != null) continue;
            var c = search.SceneObject.AddComponent<CircleCollider2D>();
            c.Radius = 0.5f;
            c.IsTrigger = true;
        }
    }

    /// <summary>Aim angles above the horizontal that reach the board before a wall.</summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(83f)]
    [InlineData(97f)]
    [InlineData(75f)]
    [InlineData(105f)]
    [InlineData(68f)]
    [InlineData(112f)]
    public void Shot_lands_in_the_cell_the_ghost_bubble_showed(float degrees)
    {
        using var s = new AimScene(DeepLevel);
        EnsureSearchShapes(s);
        var launcher = DrawLine.Instance!.Transform.Position;
        // The cells' shapes become queryable when the first shot stops: fire one to settle the board.
        var first = s.Ready!;
        s.Host.Tap(launcher + new Vector3(0f, 3f, 0f));
        Assert.True(s.Host.RunUntil(() => first.busyMesh != null, 5f));
        Assert.True(s.Host.RunUntil(() => s.Ready != null, 5f));
        s.Host.RunFor(1f);
        EnsureSearchShapes(s);
        float r = degrees * MathF.PI / 180f;
        var aim = launcher + 3f * new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);

        s.Host.PointerDown(aim);
        s.Host.Step(3);
        var predicted = creatorBall.Instance!.targetBall;
        Assert.True(predicted != null, "the aim line predicted no cell");
        // The board may still be gliding after the first shot: the ghost follows the cell a frame late.
        Assert.True(Vector3.Distance(predicted!.Transform.Position, creatorBall.Instance.ballGPS!.Transform.Position) < 0.05f);

        var shot = s.Ready!;
        s.Host.PointerUp(aim);
        s.Host.Step();
        Assert.True(s.Host.RunUntil(() => shot.busyMesh != null, 5f), "the shot never landed");
        Assert.Same(predicted, shot.busyMesh);
    }
}
