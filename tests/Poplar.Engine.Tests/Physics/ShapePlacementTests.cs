/*
 * Works out where a box and a circle should be from local transform values alone, then compares
 * that with what the colliders report after a physics step. Placement walks up the parents,
 * Expected adds the collider's offset, and the two Exact overloads compare centre and size without
 * tolerance. The first test piles changes onto one chain of board, box and circle; the second
 * swaps a box between two parents that differ in place and angle.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

/// <summary>
/// A shape under a moving parent is placed exactly where its transform puts it, to the last bit, after
/// every kind of change: the parent gliding, turning or growing, the shape's own object turning or
/// growing, and a new parent.
/// </summary>
public class ShapePlacementTests
{
    /// <summary>World placement worked out from the local values up the chain, nothing kept.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Placement(Transform t)
    {
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        // The parent's world values come first: the child's position is scaled by them, then
        // turned, then added. The comparisons are exact, so regrouping these operations could
        // change the last bit and fail a test.
        var (pp, pr, ps) = Placement(t.Parent);
        return (pp + Vector3.Transform(t.LocalPosition * ps, pr), Quaternion.Normalize(pr * t.LocalRotation), ps * t.LocalScale);
    }

    private static (Vector2 Point, Vector3 Scale) Expected(Collider2D c)
    {
        var (p, r, s) = Placement(c.Transform);
        var at = p + Vector3.Transform(new Vector3(c.Offset, 0f) * s, r);
        return (new Vector2(at.X, at.Y), s);
    }

    private static void Exact(BoxCollider2D box)
    {
        var (p, s) = Expected(box);
        Assert.Equal(p, box.WorldCenter);
        // Absolute values keep the extents positive for a negative size or scale. A width of 0.5
        // at a world scale of 1.3 gives 0.325.
        Assert.Equal(new Vector2(MathF.Abs(box.Size.X) * MathF.Abs(s.X) * 0.5f, MathF.Abs(box.Size.Y) * MathF.Abs(s.Y) * 0.5f), box.WorldHalfExtents);
    }

    private static void Exact(CircleCollider2D circle)
    {
        var (p, s) = Expected(circle);
        Assert.Equal(p, circle.WorldCenter);
        // A circle stays round under uneven scale by taking the larger of the X and Y factors:
        // 0.25 at (1.3, 0.9) gives 0.325.
        Assert.Equal(MathF.Abs(circle.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), circle.WorldRadius);
    }

    [Fact]
    public void Shapes_follow_every_change_of_their_parents_and_their_own_objects()
    {
        using var s = new PhysicsScene();
        var board = s.Object("board", new Vector2(0.3f, 2.7f));
        board.Transform.LocalRotation = MathX.FromZ(17f);
        board.Transform.LocalScale = new Vector3(1.3f, 0.9f, 1f);
        var box = s.Box("cell", new Vector2(0.71f, -0.33f), new Vector2(0.5f, 0.3f), board.Transform, degrees: 9f);
        box.Offset = new Vector2(0.07f, -0.05f);
        // The circle hangs from the box, so each change to the board or the box's transform has to
        // reach it too. Its offset makes its own turn visible, since turning a centred circle
        // would not move its centre.
        var circle = s.Circle("ball", new Vector2(-0.41f, 0.52f), 0.25f, box.Transform);
        circle.Offset = new Vector2(0.03f, 0.11f);
        s.Steps(1);

        void Check()
        {
            s.Steps(1);
            // A query makes the world bring every moved shape up to date, as a step does.
            s.World.OverlapCircle(Vector2.Zero, 50f);
            Exact(box);
            Exact(circle);
        }

        // Only the board's position changes here, by tiny uneven amounts, so an error that built
        // up over the 40 moves would show in the exact comparison.
        for (int i = 0; i < 40; i++)
        {
            board.Transform.Position += new Vector3(0.0007f * (i % 7 - 3), -0.0131f, 0f);
            Check();
        }
        board.Transform.LocalRotation = MathX.FromZ(-23f);
        Check();
        board.Transform.Position += new Vector3(0.5f, 0.25f, 0f);
        Check();
        board.Transform.LocalScale = new Vector3(0.7f, 1.6f, 1f);
        Check();
        box.Transform.LocalRotation = MathX.FromZ(40f);
        Check();
        box.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        Check();
        circle.Transform.Rotation = MathX.FromZ(5f);
        Check();
        // No transform changes here: the box's centre must move through its offset alone, while
        // the circle stays put.
        box.Offset = new Vector2(-0.2f, 0.1f);
        Check();

        var other = s.Object("other", new Vector2(-1.9f, 0.4f));
        other.Transform.LocalRotation = MathX.FromZ(71f);
        other.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        // The local values are kept, so the box and its circle jump to wherever the new parent's
        // place, turn and scale put them.
        box.Transform.SetParent(other.Transform, keepWorld: false);
        Check();
        for (int i = 0; i < 5; i++)
        {
            other.Transform.Position += new Vector3(0.013f, 0.021f, 0f);
            Check();
        }
        // Without a parent, the box's local values are its world values, and Placement ends at the
        // box.
        box.Transform.SetParent(null, keepWorld: true);
        Check();
        box.Transform.Position += new Vector3(0.1f, 0f, 0f);
        Check();
    }

    [Fact]
    public void A_shape_moved_to_a_parent_with_the_same_history_takes_the_new_turn()
    {
        using var s = new PhysicsScene();
        // Two parents made and changed alike, apart from their angles.
        var a = s.Object("a", new Vector2(1f, 1f));
        a.Transform.LocalRotation = MathX.FromZ(10f);
        var b = s.Object("b", new Vector2(-1f, 1f));
        b.Transform.LocalRotation = MathX.FromZ(50f);
        var box = s.Box("cell", new Vector2(1.4f, 1.2f), new Vector2(0.5f, 0.3f), a.Transform);
        box.Offset = new Vector2(0.2f, 0f);
        s.Steps(1);
        // Only the read matters: b's world position has been asked for before the box hangs from
        // it.
        _ = b.Transform.Position;
        Exact(box);

        box.Transform.SetParent(b.Transform, keepWorld: false);
        s.Steps(1);
        Exact(box);
    }
}
