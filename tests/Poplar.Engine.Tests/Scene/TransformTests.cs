using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Scene;

public class TransformTests
{
    private const float Tol = 1e-5f;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");
    }

    private static (HeadlessHost Host, SceneObject Parent) RotatedScaledParent()
    {
        var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalRotation = MathX.FromZ(90);
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        return (host, parent);
    }

    [Fact]
    public void World_values_combine_through_a_rotated_scaled_parent()
    {
        var (host, parent) = RotatedScaledParent();
        using var _ = host;
        var child = host.Runtime.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 0);
        child.Transform.LocalRotation = MathX.FromZ(30);
        child.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var grandchild = host.Runtime.CreateObject("Grandchild", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(2, 0, 0);

        // (1,1) scaled by (2,3) is (2,3); turned 90 degrees it is (-3,2); plus (1,2).
        Near(new Vector3(-2, 4, 0), child.Transform.Position);
        Assert.Equal(120f, child.Transform.EulerAngles.Z, 3);
        Near(new Vector3(1, 1.5f, 1), child.Transform.LossyScale);
        // (2,0) scaled by (1,1.5) is (2,0); turned 120 degrees it is (-1, 1.7320508).
        Near(new Vector3(-3, 4 + 1.7320508f, 0), grandchild.Transform.Position);
        Near(new Vector3(MathF.Cos(120 * MathX.Deg2Rad), MathF.Sin(120 * MathX.Deg2Rad), 0), child.Transform.Right);

        // Moving the parent moves the whole cached subtree.
        parent.Transform.LocalPosition = new Vector3(11, 2, 0);
        Near(new Vector3(8, 4, 0), child.Transform.Position);
        Near(new Vector3(7, 4 + 1.7320508f, 0), grandchild.Transform.Position);
    }

    [Fact]
    public void Setting_a_world_position_under_a_rotated_scaled_parent_gives_the_matching_local_one()
    {
        var (host, parent) = RotatedScaledParent();
        using var _ = host;
        var child = host.Runtime.CreateObject("Child", parent.Transform);
        child.Transform.Position = new Vector3(-2, 4, 0);
        Near(new Vector3(1, 1, 0), child.Transform.LocalPosition);

        var p = new Vector3(5, -7, 0);
        Near(p, parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(p)));
        child.Transform.Rotation = MathX.FromZ(45);
        Assert.Equal(-45f, MathX.Wrap360(child.Transform.LocalEulerAngles.Z + 360) - 360, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked_and_the_local_one_otherwise()
    {
        var (host, parent) = RotatedScaledParent();
        using var _ = host;
        var kept = host.Runtime.CreateObject("Kept");
        kept.Transform.Position = new Vector3(1, 6, 0);
        kept.Transform.Rotation = MathX.FromZ(100);
        kept.Transform.LocalScale = new Vector3(4, 6, 1);

        kept.Transform.SetParent(parent.Transform);

        Near(new Vector3(1, 6, 0), kept.Transform.Position);
        // (0,4) turned back 90 degrees is (4,0); divided by the parent's scale (2,3) it is (2,0).
        Near(new Vector3(2, 0, 0), kept.Transform.LocalPosition);
        Assert.Equal(10f, kept.Transform.LocalEulerAngles.Z, 3);
        Near(new Vector3(2, 2, 1), kept.Transform.LocalScale);
        Near(new Vector3(4, 6, 1), kept.Transform.LossyScale);

        kept.Transform.SetParent(null);
        Near(new Vector3(1, 6, 0), kept.Transform.Position);
        Near(new Vector3(4, 6, 1), kept.Transform.LocalScale);

        var moved = host.Runtime.CreateObject("Moved");
        moved.Transform.Position = new Vector3(1, 1, 0);
        moved.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(1, 1, 0), moved.Transform.LocalPosition);
        Near(new Vector3(-2, 4, 0), moved.Transform.Position);
    }

    [Fact]
    public void Turning_about_z_is_counter_clockwise_and_adds_up()
    {
        using var host = new HeadlessHost();
        var o = host.Runtime.CreateObject("O");
        o.Transform.RotateZ(30);
        o.Transform.RotateZ(60);
        Near(new Vector3(0, 1, 0), o.Transform.Right);
        Near(new Vector3(-1, 0, 0), o.Transform.Up);
    }
    // A chain G > P > C (and a second parent Q) is read, then changed, then read again. Every world
    // value read after the change must equal, bit for bit, that of a chain built fresh with the final
    // local values, which has never worked anything out before.
    public static TheoryData<string, Action<Transform, Transform, Transform, Transform>> Changes => new()
    {
        { "the grandparent glides", (g, p, c, q) => g.LocalPosition += new Vector3(0.3f, -1.7f, 0) },
        { "the grandparent glides twice", (g, p, c, q) => { g.LocalPosition += new Vector3(0.3f, 0, 0); _ = c.Position; g.LocalPosition += new Vector3(0, 0.01f, 0); } },
        { "the child moves", (g, p, c, q) => c.LocalPosition = new Vector3(-0.25f, 4f, 0) },
        { "the child is placed in the world", (g, p, c, q) => c.Position = new Vector3(5f, 6f, 0) },
        { "the parent turns", (g, p, c, q) => p.LocalRotation = MathX.FromZ(33) },
        { "the parent grows", (g, p, c, q) => p.LocalScale = new Vector3(1.5f, 0.5f, 1) },
        { "the grandparent turns", (g, p, c, q) => g.LocalRotation = MathX.FromZ(-71) },
        { "the grandparent turns and glides", (g, p, c, q) => { g.LocalRotation = MathX.FromZ(12); _ = c.Position; g.LocalPosition += Vector3.One; } },
        { "the child moves to the other parent", (g, p, c, q) => c.SetParent(q, keepWorld: false) },
        { "the child moves to the other parent keeping its place", (g, p, c, q) => c.SetParent(q) },
        { "the child becomes a root and comes back", (g, p, c, q) => { c.SetParent(null, keepWorld: false); _ = c.Position; c.SetParent(p, keepWorld: false); } },
        { "the child turns only", (g, p, c, q) => c.LocalRotation = MathX.FromZ(45) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_values_read_after_a_change_equal_those_of_a_fresh_hierarchy(string change, Action<Transform, Transform, Transform, Transform> apply)
    {
        using var host = new HeadlessHost();
        var (g, p, c, q) = Chain(host);
        _ = c.Position; _ = c.Rotation; _ = c.LossyScale; _ = p.Position;

        apply(g, p, c, q);

        var (fg, fp, fc, fq) = Chain(host);
        fg.LocalPosition = g.LocalPosition; fg.LocalRotation = g.LocalRotation; fg.LocalScale = g.LocalScale;
        fp.LocalPosition = p.LocalPosition; fp.LocalRotation = p.LocalRotation; fp.LocalScale = p.LocalScale;
        fq.LocalPosition = q.LocalPosition;
        fc.SetParent(c.Parent == q ? fq : c.Parent == p ? fp : null, keepWorld: false);
        fc.LocalPosition = c.LocalPosition; fc.LocalRotation = c.LocalRotation; fc.LocalScale = c.LocalScale;

        Assert.True(fc.Position == c.Position && fc.Rotation == c.Rotation && fc.LossyScale == c.LossyScale,
            $"{change}: expected {fc.Position} {fc.Rotation} {fc.LossyScale}, got {c.Position} {c.Rotation} {c.LossyScale}");
        Assert.Equal(fp.Position, p.Position);
    }

    private static (Transform G, Transform P, Transform C, Transform Q) Chain(HeadlessHost host)
    {
        var rt = host.Runtime;
        var g = rt.CreateObject("G").Transform;
        g.LocalPosition = new Vector3(10, -3, 0);
        g.LocalRotation = MathX.FromZ(30);
        var p = rt.CreateObject("P", g).Transform;
        p.LocalPosition = new Vector3(1, 2, 0);
        p.LocalRotation = MathX.FromZ(90);
        p.LocalScale = new Vector3(2, 3, 1);
        var q = rt.CreateObject("Q", g).Transform;
        q.LocalPosition = new Vector3(-4, 1, 0);
        var c = rt.CreateObject("C", p).Transform;
        c.LocalPosition = new Vector3(0.5f, -1.25f, 0);
        return (g, p, c, q);
    }
}
