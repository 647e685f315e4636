using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

/// <summary>
/// Each shape moves with the body on its own object or on its nearest ancestor, also when many shapes
/// share a parent and the world looks for all their bodies again at once after a body came or went.
/// </summary>
public class BodyLookupTests
{
    // The scene: root > board > (a, b > b1, c), and a shape "loose" outside it. a, b, b1 and c are shapes
    // under the board; b's child b1 is listed between the board's other children.
    private static readonly string[] ShapeNames = { "a", "b", "b1", "c", "loose" };

    public static TheoryData<string, string[], string, string[], string[]> Cases => new()
    {
        // name, objects with a body, body taken away in the second stage, owners before, owners after
        { "board body", new[] { "board" }, "board",
            new[] { "board", "board", "board", "board", "-" }, new[] { "-", "-", "-", "-", "-" } },
        { "board and root", new[] { "root", "board" }, "board",
            new[] { "board", "board", "board", "board", "-" }, new[] { "root", "root", "root", "root", "-" } },
        { "one child with its own", new[] { "board", "b" }, "b",
            new[] { "board", "b", "b", "board", "-" }, new[] { "board", "board", "board", "board", "-" } },
        { "only the child", new[] { "b" }, "b",
            new[] { "-", "b", "b", "-", "-" }, new[] { "-", "-", "-", "-", "-" } },
        { "child kept, board gone", new[] { "board", "b" }, "board",
            new[] { "board", "b", "b", "board", "-" }, new[] { "-", "b", "b", "-", "-" } },
        { "grandchild's own and root", new[] { "root", "b1" }, "root",
            new[] { "root", "root", "b1", "root", "-" }, new[] { "-", "-", "b1", "-", "-" } },
        { "loose one", new[] { "board", "loose" }, "loose",
            new[] { "board", "board", "board", "board", "loose" }, new[] { "board", "board", "board", "board", "-" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_sharing_a_parent_find_their_own_bodies(string name, string[] withBody, string removed,
        string[] before, string[] after)
    {
        using var s = new PhysicsScene();
        var objects = new Dictionary<string, SceneObject>();
        objects["root"] = s.Object("root", Vector2.Zero);
        objects["board"] = s.Object("board", Vector2.Zero, objects["root"].Transform);
        var shapes = new Dictionary<string, Collider2D>
        {
            ["a"] = s.Circle("a", new Vector2(-2f, 0f), 0.4f, objects["board"].Transform),
            ["b"] = s.Circle("b", new Vector2(0f, 0f), 0.4f, objects["board"].Transform),
        };
        shapes["b1"] = s.Circle("b1", new Vector2(0f, 1f), 0.4f, shapes["b"].Transform);
        shapes["c"] = s.Circle("c", new Vector2(2f, 0f), 0.4f, objects["board"].Transform);
        shapes["loose"] = s.Circle("loose", new Vector2(6f, 0f), 0.4f);
        foreach (var (k, v) in shapes) objects[k] = v.SceneObject;

        var bodies = new Dictionary<string, Body2D>();
        foreach (var o in withBody)
        {
            var body = objects[o].AddComponent<Body2D>();
            body.IsKinematic = true;
            bodies[o] = body;
        }
        s.Steps(1);
        Check(name + ", with every body", before);

        // A body elsewhere comes: every shape looks for its body again and finds the same.
        var other = s.Object("other", new Vector2(20f, 0f));
        other.AddComponent<Body2D>().IsKinematic = true;
        s.Steps(1);
        Check(name + ", after a body elsewhere came", before);

        bodies[removed].Enabled = false;
        s.Steps(1);
        Check(name + ", after " + removed + "'s body went", after);

        void Check(string stage, string[] owners)
        {
            for (int i = 0; i < ShapeNames.Length; i++)
            {
                var found = shapes[ShapeNames[i]].AttachedBody;
                var owner = found is null ? "-" : found.SceneObject.Name;
                Assert.True(owners[i] == owner, $"{stage}: {ShapeNames[i]} moves with {owner}, expected {owners[i]}");
            }
        }
    }

    public static TheoryData<string, string, string, string> MoveCases => new()
    {
        // where the middle object starts, where it goes, the shape's owner after, the shape with its own body's owner after
        { "left", "right", "right", "own" },
        { "left", "plain", "-", "own" },
        { "plain", "left", "left", "own" },
        { "plain", "root", "-", "own" },
    };

    /// <summary>
    /// A shape whose ancestor moves to another parent takes the nearest body of its new chain of
    /// ancestors, though its own parent stayed the same; a shape with a body of its own keeps it.
    /// </summary>
    [Theory]
    [MemberData(nameof(MoveCases))]
    public void A_shape_takes_the_body_of_its_new_ancestors_when_an_ancestor_moves(string from, string to,
        string owner, string ownOwner)
    {
        using var s = new PhysicsScene();
        var objects = new Dictionary<string, SceneObject> { ["root"] = s.Object("root", Vector2.Zero) };
        foreach (var name in new[] { "left", "right", "plain" })
            objects[name] = s.Object(name, Vector2.Zero, objects["root"].Transform);
        objects["left"].AddComponent<Body2D>().IsKinematic = true;
        objects["right"].AddComponent<Body2D>().IsKinematic = true;
        var mid = s.Object("mid", Vector2.Zero, objects[from].Transform);
        var shape = s.Circle("shape", new Vector2(-1f, 0f), 0.4f, mid.Transform);
        var own = s.Circle("own", new Vector2(1f, 0f), 0.4f, mid.Transform);
        own.SceneObject.AddComponent<Body2D>().IsKinematic = true;
        s.Steps(1);
        Assert.Equal(from == "plain" ? "-" : from, Owner(shape));
        Assert.Equal("own", Owner(own));

        mid.Transform.SetParent(objects[to].Transform, keepWorld: true);
        s.Steps(1);
        Assert.Equal(owner, Owner(shape));
        Assert.Equal(ownOwner, Owner(own));

        static string Owner(Collider2D c) => c.AttachedBody?.SceneObject.Name ?? "-";
    }
}
