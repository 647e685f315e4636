using System.Numerics;
using Poplar.Game.Board;
using Poplar.Game.Play.Bot;
using Poplar.Game.Tests.Bubbles;

namespace Poplar.Game.Tests.Board;

/// <summary>A turning board spins about its centre bubble, which stays where it stands.</summary>
public sealed class RoundedTurnTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void Each_turn_spins_the_board_about_its_centre_bubble_which_stays_where_it_stands_every_frame()
    {
        using var scene = new BubbleScene(BoardFixture.Level(1,
            "0", "0", "0",
            "0 0 0 0 2 2",
            "0 0 0 0 1 3 2",
            "0 0 0 0 2 7 1",
            "0 0 0 0 3 1 2"));
        var rotator = LockLevelRounded.Instance!;
        // A turning board is drawn six rows below its layout rows.
        var centre = scene.Bubble(5 + 6, 5).Transform;
        var outer = scene.Bubble(3 + 6, 4).Transform;
        var start = centre.Position;
        float reach = Vector3.Distance(outer.Position, start);
        var meshes = scene.Host.Runtime.Find(creatorBall.MeshesObjectName)!.Transform;
        // The board's own origin is well away from its centre bubble: turning about it would swing the board.
        Assert.True(Vector3.Distance(meshes.Position, start) > 1f, $"the board's origin {meshes.Position} is at its centre {start}");
        Assert.True(Vector3.Distance(rotator.Pivot, start) < Tolerance, $"pivot {rotator.Pivot}, centre bubble {start}");

        var launcher = scene.Controller.boxCatapult!.Transform.Position;
        // Landings right and left of the centre turn the board one way and the other; the second turn
        // starts from wherever the board stands mid-turn.
        foreach (var (landing, frames) in new[] { (start + new Vector3(1.2f, 0.4f, 0f), 2000), (start + new Vector3(-1f, -0.8f, 0f), 25), (start + new Vector3(-0.5f, 1.5f, 0f), 2000) })
        {
            var before = outer.Position;
            rotator.Rotate(Vector3.Zero, landing);
            Assert.Equal(LockLevelRounded.TurnAngle(launcher, landing, start), rotator.angle, 4);
            Assert.NotEqual(0f, rotator.angle);
            for (int i = 0; i < frames && meshes.Rotation != rotator.newRot; i++)
            {
                scene.Host.Step();
                Assert.True(Vector3.Distance(centre.Position, start) < Tolerance, $"frame {i}: the centre bubble stands at {centre.Position}, it started at {start}");
                Assert.True(MathF.Abs(Vector3.Distance(outer.Position, start) - reach) < Tolerance, $"frame {i}: a bubble's distance from the centre changed");
            }
            Assert.True(Vector3.Distance(outer.Position, before) > 0.05f, "the turn did not move the bubbles around the centre");
        }
        Assert.Equal(rotator.newRot, meshes.Rotation);
    }

    [Fact]
    public void Over_a_played_rounded_level_the_centre_bubble_keeps_its_place_while_the_board_turns()
    {
        using var session = GameSession.Start(6, null, 1, null);
        var centre = session.Board().Single(b => b.Kind == BallColor.centerball).Object.Transform;
        Vector3 CentrePosition() => centre.Position;
        var start = CentrePosition();
        var meshes = session.Runtime.Find(creatorBall.MeshesObjectName)!.Transform;

        // The level may be won within these shots: the centre bubble then flies off, and the check ends.
        int played = 0;
        foreach (double angle in new[] { 60.0, 120, 75, 100, 140 })
        {
            session.Play(ShotToken.AtAngle(angle), 30f);
            if (session.State != GameState.Playing) break;
            played++;
            Assert.True(Vector3.Distance(CentrePosition(), start) < 1e-3f, $"after the shot at {angle}° the centre bubble stands at {CentrePosition()}, it started at {start}");
        }
        Assert.True(played >= 3, $"only {played} shots played on");
        Assert.True(LockLevelRounded.AngleBetween(Quaternion.Identity, meshes.Rotation) > 1f, "the board never turned");
    }
}
