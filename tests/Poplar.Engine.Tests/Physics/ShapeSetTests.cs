using System.Numerics;
using Poplar.Engine.Physics;

namespace Poplar.Engine.Tests.Physics;

/// <summary>
/// The shapes of one transform are kept in the order they came, whichever of them goes, the transform
/// knowing the first two, and a step refreshes each of them after a move: the first, the second, the
/// ones after them, and none of a transform whose shapes all went after it was queued.
/// </summary>
public class ShapeSetTests
{
    // Each case is a run of changes: "+" adds a new shape after the others, a digit takes out the shape
    // at that place.
    [Theory]
    [InlineData("+0")]
    [InlineData("++00")]
    [InlineData("++10")]
    [InlineData("+++110")]
    [InlineData("+++++40100")]
    [InlineData("++++0+3+12+0+10+")]
    [InlineData("+++++++++80+33+5000+1000")]
    public void Shapes_keep_their_order_as_others_come_and_go(string changes)
    {
        using var s = new PhysicsScene();
        var owner = s.Object("owner", Vector2.Zero);
        var set = new ShapeSet(s.World, owner.Transform);
        var plain = new List<Collider2D>();
        foreach (char change in changes)
        {
            if (change == '+')
            {
                var c = new CircleCollider2D();
                set.Add(c);
                plain.Add(c);
            }
            else
            {
                int place = change - '0';
                var gone = plain[place];
                set.Remove(gone);
                plain.RemoveAt(place);
                Same();
                set.Remove(gone); // a shape no longer there changes nothing
            }
            Same();
        }

        void Same()
        {
            Assert.Equal(plain.Count, set.Count);
            for (int i = 0; i < plain.Count; i++) Assert.Same(plain[i], set[i]);
            if (plain.Count > 0) Assert.Same(plain[0], set.First);
            // The transform keeps the first two shapes and whether there are more, for the step to reach them.
            Assert.Same(plain.Count > 0 ? plain[0] : null, owner.Transform.FirstShape);
            Assert.Same(plain.Count > 1 ? plain[1] : null, owner.Transform.SecondShape);
            Assert.Equal(plain.Count > 2, owner.Transform.MoreShapes);
        }
    }

    [Fact]
    public void A_step_refreshes_every_shape_of_a_moved_object_and_skips_a_set_emptied_after_its_move()
    {
        using var s = new PhysicsScene();
        var board = s.Object("board", new Vector2(0.25f, 3.1f));
        var cell = s.Object("cell", new Vector2(0.7f, -0.3f), board.Transform);
        var shapes = new Collider2D[4];
        for (int i = 0; i < shapes.Length; i++)
        {
            Collider2D c = i % 2 == 0 ? cell.AddComponent<CircleCollider2D>() : cell.AddComponent<BoxCollider2D>();
            c.Offset = new Vector2(0.05f * i, -0.03f * i);
            shapes[i] = c;
        }
        var lone = s.Circle("lone", new Vector2(-0.4f, 0.2f), 0.25f, board.Transform);
        s.Steps(1);

        void Glide(float dy)
        {
            board.Transform.Position += new Vector3(0.013f, dy, 0f);
            s.Steps(1);
            foreach (var c in shapes.Append(lone))
            {
                if (!c.Enabled) continue;
                // The step itself must have brought the shape to where its transform puts it.
                var at = c.Transform.TransformPoint(new Vector3(c.Offset, 0f));
                Assert.Equal(new Vector2(at.X, at.Y), c.center);
            }
        }

        Glide(0.0007f);
        shapes[0].Enabled = false; // the first goes: the one after it comes first
        Glide(-0.0011f);
        shapes[2].Enabled = false;
        shapes[0].Enabled = true;  // back, after the others
        Glide(0.0031f);

        // The lone shape's set is queued by the move, then emptied before the step.
        board.Transform.Position += new Vector3(0f, 0.02f, 0f);
        lone.Enabled = false;
        s.Steps(1);
        lone.Enabled = true;
        Glide(-0.017f);
    }
}
