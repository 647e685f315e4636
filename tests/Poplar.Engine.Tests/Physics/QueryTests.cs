/*
 * Checks the physics world's overlap, line cast and ray cast queries against results worked out by
 * hand or computed a second way. Each test opens a fresh PhysicsScene, builds named shapes and
 * queries its World without running a step, so a changed transform, layer or setting must show in
 * the very next query. Many results are compared as joined names, which checks order as well as
 * membership. Shapes are therefore often created in an order that differs from the expected one.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Keeps the order of the sequence, so comparing the joined text also checks sorting.
    /// </summary>
    private static string Names(IEnumerable<Collider2D> cs) => string.Join(",", cs.Select(c => c.Name));

    [Fact]
    public void Overlap_circle_reports_nearest_centre_first_and_ties_in_creation_order()
    {
        using var s = new PhysicsScene();
        // Touches although its centre lies outside the query circle: 0.9 is within 0.7 + 0.3.
        // "out", at distance 2, is beyond that reach.
        s.Circle("far", new Vector2(0.9f, 0f), 0.3f);
        // The three ties all have centres 0.5 from the origin. tieB is created before tieA, so a
        // sort by name would fail where creation order passes.
        s.Circle("tieB", new Vector2(0f, -0.5f), 0.3f);
        s.Box("tieA", new Vector2(0.5f, 0f), new Vector2(0.4f, 0.4f));
        s.Circle("near", new Vector2(0.1f, 0.1f), 0.3f);
        s.Circle("tieC", new Vector2(-0.5f, 0f), 0.3f);
        s.Circle("out", new Vector2(2f, 0f), 0.3f);

        var all = s.World.OverlapCircleAll(Vector2.Zero, 0.7f);
        Assert.Equal("near,tieB,tieA,tieC,far", Names(all));
        Assert.Equal("near", s.World.OverlapCircle(Vector2.Zero, 0.7f)!.Name);

        var buffer = new Collider2D[3];
        // Four touching shapes compete for the last places of a buffer of three: the cut falls
        // inside the tie, so the buffer must hold the first three of the full ordering, not
        // whichever three were found first.
        Assert.Equal(3, s.World.OverlapCircleNonAlloc(Vector2.Zero, 0.7f, buffer));
        Assert.Equal("near,tieB,tieA", Names(buffer));
        Assert.Null(s.World.OverlapCircle(new Vector2(9f, 9f), 0.5f));
    }

    [Theory]
    [InlineData(0.49f, 0f, true)]    // circle of radius 0.3 at the origin
    [InlineData(0.51f, 0f, false)]
    [InlineData(1.71f, 0f, true)]    // box face at x = 1.9
    [InlineData(1.69f, 0f, false)]
    [InlineData(1.77f, 0.63f, true)] // beyond the box corner (1.9, 0.5): inside the bounding box but 0.184 away
    [InlineData(1.75f, 0.65f, false)] // 0.212 away
    public void Overlap_circle_is_exact_at_shape_edges(float x, float y, bool found)
    {
        using var s = new PhysicsScene();
        s.Circle("c", Vector2.Zero, 0.3f);
        s.Box("b", new Vector2(2f, 0f), new Vector2(0.2f, 1f));
        // The query radius is 0.2, so the circle is reached up to 0.3 + 0.2 = 0.5 from the origin
        // and the box face from x = 1.9 - 0.2 = 1.7. Each pair of cases stands just either side of
        // such a limit.
        Assert.Equal(found, s.World.OverlapCircle(new Vector2(x, y), 0.2f) is not null);
    }

    [Fact]
    public void Layer_masks_and_the_trigger_switch_filter_queries()
    {
        using var s = new PhysicsScene();
        s.Circle("ball", Vector2.Zero, 0.3f, layer: Layers.Ball);
        s.Box("cell", Vector2.Zero, new Vector2(0.5f, 0.5f), layer: Layers.Mesh, trigger: true);
        s.Circle("ignored", Vector2.Zero, 0.3f, layer: Layers.IgnoreRaycast);

        // All three centres coincide, so the expected order is creation order alone. Without a
        // mask the IgnoreRaycast shape is left out; Layers.All below brings it in.
        Assert.Equal("ball,cell", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f)));
        // 1024 is 1 << 10, a mask with a single layer bit, the one the cell is on.
        Assert.Equal("cell", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f, 1024)));
        Assert.Equal("ball,cell,ignored", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f, Layers.All)));
        s.World.QueriesHitTriggers = false;
        Assert.Equal("ball", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f)));
        // The line runs straight through the cell and the mask asks for its layer, so only the
        // trigger switch can empty this result.
        Assert.Empty(s.World.LinecastAll(new Vector2(-1f, 0f), new Vector2(1f, 0f), 1024));
    }

    [Fact]
    public void A_shape_whose_object_changes_layer_is_found_by_its_new_layer_only()
    {
        using var s = new PhysicsScene();
        var ball = s.Circle("ball", Vector2.Zero, 0.3f, layer: Layers.Ball);
        // Covers x from -0.05 to 0.45, so it also holds the origin. A query that ignored its mask
        // would report it beside the ball.
        s.Box("cell", new Vector2(0.2f, 0f), new Vector2(0.5f, 0.5f), layer: Layers.Mesh, trigger: true);
        int ballMask = Layers.Mask(Layers.Ball), fallingMask = Layers.Mask(Layers.FallingBall);
        var from = new Vector2(-1f, 0f);
        var to = new Vector2(1f, 0f);
        Assert.Equal("ball", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f, ballMask)));

        // Nothing moves: only the layer changes, and both kinds of query follow it.
        ball.SceneObject.Layer = Layers.FallingBall;
        Assert.Empty(s.World.OverlapCircleAll(Vector2.Zero, 0.1f, ballMask));
        Assert.Empty(s.World.LinecastAll(from, to, ballMask));
        Assert.Equal("ball", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f, fallingMask)));
        Assert.Equal("ball", Names(s.World.LinecastAll(from, to, fallingMask).Select(h => h.Collider!)));

        // Going back to the first layer must work as well as leaving it, and the combined mask
        // below must find the ball once, not once for each layer it has had.
        ball.SceneObject.Layer = Layers.Ball;
        Assert.Equal("ball", Names(s.World.LinecastAll(from, to, ballMask).Select(h => h.Collider!)));
        Assert.Equal("ball,cell", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f, ballMask | Layers.Mask(Layers.Mesh))));
    }

    [Fact]
    public void Line_cast_reports_every_shape_crossed_nearest_first_with_entry_points()
    {
        using var s = new PhysicsScene();
        // Created from farthest to nearest among the shapes that are hit, so the casts must sort
        // by distance. "aside" is well above the line, and "beyond" starts at x = 5.5, past the
        // line's end at 5.
        s.Box("wall", new Vector2(4f, 0f), new Vector2(0.2f, 10f));
        s.Circle("ball", new Vector2(2f, 0.3f), 0.5f);
        s.Box("turned", new Vector2(1f, 0f), new Vector2(0.2f, 0.2f), degrees: 45f);
        s.Circle("aside", new Vector2(2f, 3f), 0.5f);
        s.Circle("beyond", new Vector2(6f, 0f), 0.5f);

        var hits = s.World.LinecastAll(Vector2.Zero, new Vector2(5f, 0f));
        Assert.Equal("turned,ball,wall", Names(hits.Select(h => h.Collider!)));

        // Turned by 45 degrees, the box points a corner at the start: half its diagonal is about
        // 0.141, so the line enters at x = 0.859. Two faces meet there and their normals differ
        // only in the sign of Y, so only X is checked.
        float diag = 0.1f * MathF.Sqrt(2f);
        Assert.Equal(1f - diag, hits[0].Point.X, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), hits[0].Normal.X, 4);
        // The line passes 0.3 below the ball's centre, so half the chord is sqrt(0.25 - 0.09) =
        // 0.4. Entry is at x = 1.6, and the normal, from centre to entry point over the radius,
        // has X = -0.4 / 0.5 = -0.8.
        float dx = MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(2f - dx, hits[1].Point.X, 4);
        Assert.Equal(new Vector2(-dx, -0.3f).X / 0.5f, hits[1].Normal.X, 4);
        Assert.Equal(new Vector2(3.9f, 0f), hits[2].Point);
        Assert.Equal(new Vector2(-1f, 0f), hits[2].Normal);
        Assert.Equal(3.9f, hits[2].Distance, 5);
        // Fraction is the distance over the full length of the line, here 3.9 / 5 = 0.78.
        Assert.Equal(3.9f / 5f, hits[2].Fraction, 5);

        var buffer = new RaycastHit2D[2];
        // The buffer has room for two of the three hits and must receive the nearest two, in
        // order.
        Assert.Equal(2, s.World.LinecastNonAlloc(Vector2.Zero, new Vector2(5f, 0f), buffer));
        Assert.Equal("ball", buffer[1].Collider!.Name);
        Assert.Equal("turned", s.World.Linecast(Vector2.Zero, new Vector2(5f, 0f)).Collider!.Name);
    }

    [Fact]
    public void Ray_distance_to_one_shape_is_the_line_casts_own_to_the_bit()
    {
        using var s = new PhysicsScene();
        var shapes = new Collider2D[]
        {
            s.Box("wall", new Vector2(4f, 0f), new Vector2(0.2f, 10f)),
            s.Circle("ball", new Vector2(2f, 0.3f), 0.5f),
            s.Box("turned", new Vector2(1f, 0f), new Vector2(0.2f, 0.2f), degrees: 45f),
            s.Circle("here", new Vector2(0.1f, 0f), 0.3f),
            s.Circle("aside", new Vector2(2f, 3f), 0.5f),
        };
        // Off-axis casts, so that the distances carry rounding of their own.
        foreach (var to in new[] { new Vector2(5f, 0.37f), new Vector2(4.6f, -0.21f), new Vector2(3f, 2.9f) })
        {
            var hits = s.World.LinecastAll(Vector2.Zero, to);
            // "here" contains the start point, so each of these casts has at least one hit.
            // "aside" is missed by all three, which exercises the other branch below.
            Assert.NotEmpty(hits);
            float length = to.Length();
            var dir = to / length;
            foreach (var shape in shapes)
            {
                float t = s.World.RayDistance(shape, Vector2.Zero, dir, length);
                // With no match this is a default hit whose Collider is null, which the next line
                // takes as a miss; RayDistance must then be negative.
                var hit = hits.FirstOrDefault(h => h.Collider == shape);
                if (hit.Collider is null) Assert.True(t < 0f, $"{shape.Name} is met at {t} toward {to} but the cast misses it");
                else Assert.Equal(BitConverter.SingleToInt32Bits(hit.Distance), BitConverter.SingleToInt32Bits(t));
            }
        }
        // A shape taking no part in queries is never met.
        shapes[1].Enabled = false;
        // shapes[1] is the ball, which the ray along X would meet if it were enabled. A miss is
        // reported as exactly -1.
        Assert.Equal(-1f, s.World.RayDistance(shapes[1], Vector2.Zero, Vector2.UnitX, 5f));
    }

    [Fact]
    public void One_shape_circle_test_reports_what_the_circle_query_reports()
    {
        using var s = new PhysicsScene();
        var shapes = new Collider2D[]
        {
            s.Circle("c", Vector2.Zero, 0.3f),
            s.Box("b", new Vector2(2f, 0f), new Vector2(0.2f, 1f)),
            s.Box("turned", new Vector2(1f, 1f), new Vector2(0.6f, 0.2f), degrees: 30f),
            s.Circle("cell", new Vector2(1f, -1f), 0.4f, layer: Layers.Mesh, trigger: true),
        };
        // Sweeps a lattice of points over all four shapes and their surroundings, so both answers
        // are compared inside, outside and close to the edges. No expected value is written down:
        // the two methods only have to agree.
        for (float y = -1.6f; y <= 1.6f; y += 0.07f)
            for (float x = -0.6f; x <= 2.6f; x += 0.07f)
            {
                var at = new Vector2(x, y);
                // The second mask selects the cell alone, so the other three shapes must be
                // refused by layer even where the circle touches them.
                foreach (int mask in new[] { Layers.DefaultQueryMask, 1 << Layers.Mesh })
                {
                    var found = s.World.OverlapCircleAll(at, 0.2f, mask);
                    foreach (var shape in shapes)
                        Assert.True(found.Contains(shape) == s.World.OverlapsCircle(shape, at, 0.2f, mask), $"{shape.Name} at {at}");
                }
            }
        s.World.QueriesHitTriggers = false;
        // The test point is the cell's own centre, so a false answer can only come from the
        // trigger switch.
        Assert.False(s.World.OverlapsCircle(shapes[3], new Vector2(1f, -1f), 0.1f));
    }

    [Fact]
    public void Raycast_takes_a_direction_and_distance_and_a_start_inside_hits_at_zero()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(0f, 5f), new Vector2(10f, 0.2f));
        s.Circle("here", Vector2.Zero, 0.5f);

        // The direction has length 2, yet the distance stays in world units: the wall's lower face
        // is at y = 5 - 0.1 = 4.9, and the fraction is 4.9 / 10. Starting at x = 1 keeps the ray
        // clear of "here", whose radius is 0.5.
        var hit = s.World.Raycast(new Vector2(1f, 0f), new Vector2(0f, 2f), 10f);
        Assert.True(hit);
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.Equal(4.9f, hit.Distance, 5);
        Assert.Equal(0.49f, hit.Fraction, 5);
        // Stops at 4, short of the face at 4.9; the next ray points away from the wall.
        Assert.False(s.World.Raycast(new Vector2(1f, 0f), Vector2.UnitY, 4f));
        Assert.False(s.World.Raycast(new Vector2(1f, 0f), -Vector2.UnitY));

        var inside = s.World.RaycastAll(Vector2.Zero, Vector2.UnitY, 20f);
        Assert.Equal("here,wall", Names(inside.Select(h => h.Collider!)));
        Assert.Equal(0f, inside[0].Distance);
        // With the switch off, the circle around the start is skipped and the ray goes on to the
        // wall instead of stopping at zero.
        s.World.QueriesStartInColliders = false;
        Assert.Equal("wall", s.World.Raycast(Vector2.Zero, Vector2.UnitY).Collider!.Name);
    }

    [Fact]
    public void Shapes_follow_a_moved_turned_and_scaled_parent()
    {
        using var s = new PhysicsScene();
        var board = s.Object("board", Vector2.Zero);
        s.Circle("bubble", new Vector2(1f, 0f), 0.25f, board.Transform, layer: Layers.Ball);
        s.Box("cell", new Vector2(2f, 0f), new Vector2(0.4f, 0.1f), board.Transform, layer: Layers.Mesh);
        Assert.Equal("bubble", s.World.OverlapPoint(new Vector2(1f, 0f))!.Name);

        board.Transform.Position = new Vector3(0f, 3f, 0f);
        // A quarter turn takes the bubble's offset (1, 0) to (0, 1), and the board's move adds 3,
        // giving (0, 4). The cell goes from (2, 0) to (0, 5) in the same way.
        board.Transform.RotateZ(90f);
        Assert.Null(s.World.OverlapPoint(new Vector2(1f, 0f)));
        Assert.Equal("bubble", s.World.OverlapPoint(new Vector2(0f, 4f))!.Name);
        // The box turned too: 0.4 along y now, 0.1 along x.
        Assert.Equal("cell", s.World.OverlapPoint(new Vector2(0f, 5.19f))!.Name);
        // The box is now only 0.05 thick to each side of x = 0, so 0.1 is outside; had it kept its
        // old orientation, this point would be inside.
        Assert.Null(s.World.OverlapPoint(new Vector2(0.1f, 5f)));

        board.Transform.LocalScale = new Vector3(2f, 0.5f, 1f); // circles take the larger scale
        // Scaling X by 2 doubles the offsets before the turn, so the bubble moves to (0, 5) and
        // the cell to (0, 7). The radius becomes 0.25 * 2 = 0.5.
        var bubble = s.World.OverlapPoint(new Vector2(0f, 5f), Layers.Mask(Layers.Ball)) as CircleCollider2D;
        Assert.NotNull(bubble);
        Assert.Equal(0.5f, bubble.WorldRadius, 5);
        var cell = Assert.IsType<BoxCollider2D>(s.World.OverlapPoint(new Vector2(0f, 7f)));
        // Half extents follow the box's own axes, not the world's: 0.2 * 2 = 0.4 and 0.05 * 0.5 =
        // 0.025.
        Assert.Equal(0.4f, cell.WorldHalfExtents.X, 5);
        Assert.Equal(0.025f, cell.WorldHalfExtents.Y, 5);
    }

    [Fact]
    public void Disabled_shapes_and_shapes_of_unsimulated_bodies_are_not_found()
    {
        using var s = new PhysicsScene();
        var a = s.Circle("a", Vector2.Zero, 0.5f);
        var b = s.Circle("b", new Vector2(0.2f, 0f), 0.5f);
        var body = b.SceneObject.AddComponent<Body2D>();
        body.GravityScale = 0f;
        Assert.Equal("a,b", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f)));
        a.Enabled = false;
        body.Simulated = false;
        Assert.Empty(s.World.OverlapCircleAll(Vector2.Zero, 0.1f));
        // Enabling the shape again is not enough while its object is inactive; both are needed
        // before it is found. b stays out to the end because its body is still not simulated.
        a.Enabled = true;
        a.SceneObject.SetActive(false);
        Assert.Empty(s.World.OverlapCircleAll(Vector2.Zero, 0.1f));
        a.SceneObject.SetActive(true);
        Assert.Equal("a", Names(s.World.OverlapCircleAll(Vector2.Zero, 0.1f)));
    }

    [Fact]
    public void Shape_settings_changed_between_queries_take_effect()
    {
        using var s = new PhysicsScene();
        var c = s.Circle("c", Vector2.Zero, 0.1f);
        Assert.Null(s.World.OverlapPoint(new Vector2(0.4f, 0f)));
        c.Radius = 0.5f;
        Assert.NotNull(s.World.OverlapPoint(new Vector2(0.4f, 0f)));
        // The offset moves the shape away from its unmoved object: the centre is now at x = 5, and
        // 5.4 lies within the radius of 0.5.
        c.Offset = new Vector2(5f, 0f);
        Assert.NotNull(s.World.OverlapPoint(new Vector2(5.4f, 0f)));
        c.SceneObject.Layer = Layers.IgnoreRaycast;
        Assert.Null(s.World.OverlapPoint(new Vector2(5.4f, 0f)));
    }

    [Fact]
    public void Queries_over_a_large_board_match_a_brute_force_scan()
    {
        using var s = new PhysicsScene();
        var board = s.Object("board", Vector2.Zero);
        var all = new List<Collider2D>();
        for (int row = 0; row < 30; row++)
            for (int col = 0; col < 11; col++)
            {
                // Odd rows shift by a quarter, as in a staggered board. Each circle shares its
                // centre with a box, so every such pair ties on distance and the result depends on
                // the tie rule too.
                var p = new Vector2(col * 0.5f + (row % 2) * 0.25f - 2.5f, -row * 0.45f);
                all.Add(s.Circle($"b{row}_{col}", p, 0.25f, board.Transform));
                all.Add(s.Box($"m{row}_{col}", p, new Vector2(0.5f, 0.5f), board.Transform));
            }
        // Moving and turning the board after it is filled forces all 660 shapes to be found at new
        // places and leaves the boxes off the world axes.
        board.Transform.Position = new Vector3(0.37f, 2.1f, 0f);
        board.Transform.RotateZ(17f);

        var center = new Vector2(0.3f, -3f);
        var found = s.World.OverlapCircleAll(center, 0.9f);
        // Tests each shape by plain geometry, then orders by distance and by Id, which stands in
        // for creation order.
        var brute = all.Where(c => c.Kind == ShapeKind.Circle
                ? Vector2.Distance(c.WorldCenter, center) <= 0.9f + ((CircleCollider2D)c).WorldRadius
                : BoxTouches((BoxCollider2D)c, center, 0.9f))
            .OrderBy(c => Vector2.DistanceSquared(c.WorldCenter, center)).ThenBy(c => c.Id).ToArray();
        // Guards against two nearly empty lists agreeing by chance.
        Assert.True(brute.Length > 10);
        Assert.Equal(Names(brute), Names(found));
    }

    private static bool BoxTouches(BoxCollider2D b, Vector2 p, float r)
    {
        var h = b.WorldHalfExtents;
        var ax = b.axisX;
        var d = p - b.WorldCenter;
        // Expresses the point in the box's own frame by projecting onto its two perpendicular
        // axes, which relies on axisX having unit length.
        var local = new Vector2(Vector2.Dot(d, ax), Vector2.Dot(d, new Vector2(-ax.Y, ax.X)));
        // Clamping gives the box point nearest to the circle's centre, or the centre itself when
        // it is inside, for a distance of zero. With half extents of 0.25, a local point (1, 0.1)
        // clamps to (0.25, 0.1), 0.75 away, so a radius of 0.9 touches.
        return Vector2.Distance(local, Vector2.Clamp(local, -h, h)) <= r;
    }
}
