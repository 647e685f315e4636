/*
 * Exercises transform hierarchies on a headless host: how local position, rotation and scale
 * combine into world values, and whether remembered world values and version numbers keep up when
 * an ancestor moves, turns, grows or is swapped. Geometry is checked against hand-worked numbers
 * through Near, while caching is checked against a freshly built hierarchy, changed versions or
 * exact bits, where a tolerance could hide a stale result. Reads are part of the setup here: a
 * read brings a transform up to date and a later move must mark it again. Adding, dropping or
 * reordering a read therefore changes which case a test covers.
 */
using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// An absolute distance, not a relative one. Near a coordinate of 8 neighbouring floats lie
    /// about 1e-6 apart, so this leaves room for only some ten rounding steps; expected values in
    /// the thousands would need a wider limit.
    /// </summary>
    private const float Tol = 1e-5f;

    /// <summary>
    /// Compares by the length of the difference, so errors on the three axes add up together. A NaN
    /// in either vector makes the comparison false and so fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale differs per axis so that, with the quarter turn, scaling after turning instead of
    /// before would give other numbers. The caller owns the returned host and has to dispose it.
    /// </summary>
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
        // World angles add up along the chain: 90 from the parent plus 30 from the child.
        Assert.Equal(120f, child.Transform.EulerAngles.Z, 3);
        // Scales multiply axis by axis, (2 * 0.5, 3 * 0.5, 1 * 1), and the child's own 30 degrees
        // play no part.
        Near(new Vector3(1, 1.5f, 1), child.Transform.LossyScale);
        // (2,0) scaled by (1,1.5) is (2,0); turned 120 degrees it is (-1, 1.7320508).
        Near(new Vector3(-3, 4 + 1.7320508f, 0), grandchild.Transform.Position);
        // Right is the x axis turned by the world rotation, so at 120 degrees it is (-0.5, 0.866);
        // the scale must not stretch it.
        Near(new Vector3(MathF.Cos(120 * MathX.Deg2Rad), MathF.Sin(120 * MathX.Deg2Rad), 0), child.Transform.Right);

        // Moving the parent moves the whole cached subtree.
        parent.Transform.LocalPosition = new Vector3(11, 2, 0);
        // The parent went 10 along x, so both world x values grow by 10: -2 becomes 8 and, for the
        // grandchild, -3 becomes 7. Both were read above, which means an outdated remembered value
        // would show here.
        Near(new Vector3(8, 4, 0), child.Transform.Position);
        Near(new Vector3(7, 4 + 1.7320508f, 0), grandchild.Transform.Position);
    }

    [Fact]
    public void Setting_a_world_position_under_a_rotated_scaled_parent_gives_the_matching_local_one()
    {
        var (host, parent) = RotatedScaledParent();
        using var _ = host;
        var child = host.Runtime.CreateObject("Child", parent.Transform);
        // Undoes the parent in reverse order: minus (1,2) leaves (-3,2), turned back 90 degrees it
        // is (2,3), divided by the scale (2,3) it is (1,1).
        child.Transform.Position = new Vector3(-2, 4, 0);
        Near(new Vector3(1, 1, 0), child.Transform.LocalPosition);

        var p = new Vector3(5, -7, 0);
        Near(p, parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(p)));
        child.Transform.Rotation = MathX.FromZ(45);
        // A world angle of 45 under a parent at 90 is -45 locally, which may be reported as -45 or
        // 315. Adding 360 and wrapping gives 315 in both cases, and taking 360 off again gives
        // -45.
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

        // Without the keepWorld argument the world placement is kept, so the local values must be
        // worked out anew from the new parent.
        kept.Transform.SetParent(parent.Transform);

        Near(new Vector3(1, 6, 0), kept.Transform.Position);
        // (0,4) turned back 90 degrees is (4,0); divided by the parent's scale (2,3) it is (2,0).
        Near(new Vector3(2, 0, 0), kept.Transform.LocalPosition);
        // 100 degrees in the world less the parent's 90.
        Assert.Equal(10f, kept.Transform.LocalEulerAngles.Z, 3);
        // (4,6) divided by the parent's (2,3), which LossyScale then multiplies back to (4,6).
        Near(new Vector3(2, 2, 1), kept.Transform.LocalScale);
        Near(new Vector3(4, 6, 1), kept.Transform.LossyScale);

        // Going back to the root folds the parent's values into the local ones, so the local scale
        // (2,2) becomes (4,6) again.
        kept.Transform.SetParent(null);
        Near(new Vector3(1, 6, 0), kept.Transform.Position);
        Near(new Vector3(4, 6, 1), kept.Transform.LocalScale);

        var moved = host.Runtime.CreateObject("Moved");
        moved.Transform.Position = new Vector3(1, 1, 0);
        // Here the local (1,1) stays as it is and gets a new meaning under the parent: scaled to
        // (2,3), turned to (-3,2), shifted to (-2,4).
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
        // 30 and 60 make a quarter turn, which carries x onto +y and y onto -x; a clockwise turn
        // would give the opposite signs.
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
        // Moves with nothing read in between: the later ones find the subtree marked already.
        { "the grandparent glides twice unread", (g, p, c, q) => { g.LocalPosition += new Vector3(0.3f, 0, 0); g.LocalPosition += new Vector3(0, -0.01f, 0); } },
        { "the grandparent glides, then turns unread", (g, p, c, q) => { g.LocalPosition += Vector3.One; g.LocalRotation = MathX.FromZ(-8); } },
        { "the grandparent glides, then the parent grows unread", (g, p, c, q) => { g.LocalPosition += Vector3.One; p.LocalScale = new Vector3(0.5f, 2f, 1f); } },
        { "the grandparent glides, then the child moves to the other parent unread", (g, p, c, q) => { g.LocalPosition += Vector3.One; c.SetParent(q, keepWorld: false); g.LocalPosition -= Vector3.UnitX; } },
        { "the child leaves, the grandparent glides, the child comes back, the grandparent glides", (g, p, c, q) =>
            { c.SetParent(null, keepWorld: false); g.LocalPosition += Vector3.One; c.SetParent(p, keepWorld: false); g.LocalPosition += Vector3.UnitY; } },
        { "the parent is placed in the world after the grandparent glided", (g, p, c, q) => { g.LocalPosition += Vector3.One; p.Position = new Vector3(2f, 3f, 0f); g.LocalPosition += Vector3.UnitY; } },
    };

    /// <summary>
    /// Runs one row of Changes against a chain whose values are already remembered, then builds a
    /// second chain from the final local values and demands equal results. A change that fails to
    /// mark something below it leaves an old value behind and differs from the fresh chain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void World_values_read_after_a_change_equal_those_of_a_fresh_hierarchy(string change, Action<Transform, Transform, Transform, Transform> apply)
    {
        using var host = new HeadlessHost();
        var (g, p, c, q) = Chain(host);
        // Fills the remembered values before the change. Without these reads there would be
        // nothing outdated to catch, and the rows would pass whatever the marking did.
        _ = c.Position; _ = c.Rotation; _ = c.LossyScale; _ = p.Position;

        apply(g, p, c, q);

        var (fg, fp, fc, fq) = Chain(host);
        // Takes the local values as they ended up, including those worked out from a world
        // position or a kept placement. Only the way from local to world is compared, not the
        // rounding of the way back.
        fg.LocalPosition = g.LocalPosition; fg.LocalRotation = g.LocalRotation; fg.LocalScale = g.LocalScale;
        fp.LocalPosition = p.LocalPosition; fp.LocalRotation = p.LocalRotation; fp.LocalScale = p.LocalScale;
        // The position is enough for Q, since no row in Changes turns or scales it; a new row that
        // does so needs those values copied here as well.
        fq.LocalPosition = q.LocalPosition;
        // Finds the counterpart of C's present parent in the second chain, or none when C is a
        // root. The placement need not be kept, because the next statement overwrites the local
        // values.
        fc.SetParent(c.Parent == q ? fq : c.Parent == p ? fp : null, keepWorld: false);
        fc.LocalPosition = c.LocalPosition; fc.LocalRotation = c.LocalRotation; fc.LocalScale = c.LocalScale;

        Assert.True(fc.Position == c.Position && fc.Rotation == c.Rotation && fc.LossyScale == c.LossyScale,
            $"{change}: expected {fc.Position} {fc.Rotation} {fc.LossyScale}, got {c.Position} {c.Rotation} {c.LossyScale}");
        // P is checked too, since some rows write to it directly and its position was also read
        // before the change.
        Assert.Equal(fp.Position, p.Position);
    }

    /// <summary>
    /// Versions are compared only for being different, never for how far they went: two unread
    /// moves may count as one change, but a reader who remembers the last version it saw must
    /// notice that something moved.
    /// </summary>
    [Fact]
    public void The_version_of_every_transform_below_a_move_changes_once_it_was_read()
    {
        using var host = new HeadlessHost();
        var (g, p, c, q) = Chain(host);
        Transform[] all = [g, p, c, q];
        // Goes through the Version property of all four in a fixed order, so index i means the
        // same transform in each array.
        uint[] Read() => all.Select(t => t.Version).ToArray();

        var seen = Read();
        Assert.Equal(seen, Read()); // reading alone changes nothing

        g.LocalPosition += Vector3.UnitX;
        g.LocalPosition += Vector3.UnitX; // nothing read in between
        var afterTwo = Read();
        // G lies above P, C and Q, so moving it alone has to change all four.
        for (int i = 0; i < all.Length; i++) Assert.NotEqual(seen[i], afterTwo[i]);

        // Read, then moved again: every version moves on from what was read.
        g.LocalPosition += Vector3.UnitY;
        var afterThree = Read();
        for (int i = 0; i < all.Length; i++) Assert.NotEqual(afterTwo[i], afterThree[i]);

        // A child that joins a moved, unread subtree is marked too and so is seen to move.
        var late = host.Runtime.CreateObject("Late").Transform;
        // Reads the version while Late is still a root, so that it joins in an up-to-date state.
        uint lateSeen = late.Version;
        // Leaves C's branch marked and unread. A later move of G may stop at marks it finds
        // already set, so Late has to be marked on joining or the move after it would pass it by.
        g.LocalPosition += Vector3.UnitY;
        late.SetParent(c, keepWorld: false);
        g.LocalPosition += Vector3.UnitY;
        Assert.NotEqual(lateSeen, late.Version);
        // Plain addition is right under the turned and scaled P only because Late still has a
        // local position of zero.
        Assert.Equal(c.Position + late.LocalPosition, late.Position);
    }

    /// <summary>
    /// Mixes siblings that are read after each move, read only through their version, read once in
    /// the middle or left until the end. A read of one child must not make the board forget which
    /// others are still marked, nor keep the next move from marking the child just read.
    /// </summary>
    [Fact]
    public void A_read_below_a_moving_parent_leaves_the_unread_rest_marked_and_every_version_moves_on_when_read()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var board = rt.CreateObject("Board").Transform;
        // Children are set apart along x while the board moves only along y, so a world position
        // is the sum of the x offsets and the move number.
        Transform Child(string name, Transform parent, float x)
        {
            var t = rt.CreateObject(name, parent).Transform;
            t.LocalPosition = new Vector3(x, 0f, 0f);
            return t;
        }
        var read = Child("Read", board, 1f);         // read after every move
        var unread = Child("Unread", board, 2f);     // never read until the end
        var deep = Child("Deep", Child("Holder", board, 3f), 1f);
        var versionOnly = Child("VersionOnly", board, 5f); // only its version is read

        // Takes the first version of each, which counts as a read and leaves all four up to date
        // before the first move.
        uint readSeen = read.Version, unreadSeen = unread.Version, deepSeen = deep.Version, versionSeen = versionOnly.Version;
        for (int move = 1; move <= 4; move++)
        {
            board.LocalPosition = new Vector3(0f, move, 0f);
            Assert.NotEqual(readSeen, read.Version);
            Near(new Vector3(1f, move, 0f), read.Position);
            // Taken anew after the read, so the next pass compares with this move and not with an
            // older one.
            readSeen = read.Version;
            Assert.NotEqual(versionSeen, versionOnly.Version);
            versionSeen = versionOnly.Version;
            if (move == 2)
            {
                // A read deep down clears only its own branch: the next move marks that branch again.
                Near(new Vector3(4f, 2f, 0f), deep.Position);
                deepSeen = deep.Version;
            }
        }
        // Deep was last read at move 2, so moves 3 and 4 both have to be covered by this one
        // difference. Its x is Holder's 3 plus its own 1, its y the last move, 4.
        Assert.NotEqual(deepSeen, deep.Version);
        Near(new Vector3(4f, 4f, 0f), deep.Position);
        Assert.NotEqual(unreadSeen, unread.Version);
        Near(new Vector3(2f, 4f, 0f), unread.Position);

        // Moves with nothing read but one version: a version read counts as a read on its own.
        for (int move = 5; move <= 7; move++)
        {
            board.LocalPosition = new Vector3(0f, move, 0f);
            // No position is read in this loop. If reading a version did not clear the mark, the
            // next move would find the child marked already and the version would stand still.
            Assert.NotEqual(versionSeen, versionOnly.Version);
            versionSeen = versionOnly.Version;
        }
        Near(new Vector3(5f, 7f, 0f), versionOnly.Position);
    }

    /// <summary>
    /// Asks for room in three states: on an empty parent, below the present count and well above
    /// it. In each the children must stay the same, in the same order, and still follow the board.
    /// </summary>
    [Fact]
    public void Room_made_for_children_keeps_those_there_and_takes_the_new_ones_in_order()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var board = rt.CreateObject("Board").Transform;
        board.EnsureChildCapacity(3); // a childless parent
        var first = rt.CreateObject("First", board).Transform;
        var second = rt.CreateObject("Second", board).Transform;
        board.EnsureChildCapacity(1); // fewer than it has
        board.EnsureChildCapacity(50);
        // Brings the count to exactly the 50 asked for. ToList is needed: a lazy query would
        // create another 48 children when the list is compared below.
        var more = Enumerable.Range(0, 48).Select(i => rt.CreateObject("More" + i, board).Transform).ToList();
        first.SetParent(null);
        board.EnsureChildCapacity(100); // after the first child left the front
        var last = rt.CreateObject("Last", board).Transform;

        // Removing the first child closes the gap without changing the order of the rest, and the
        // newest goes to the end.
        Assert.Equal([second, .. more, last], board.Children);
        board.LocalPosition = new Vector3(0f, 2f, 0f);
        Near(new Vector3(0f, 2f, 0f), last.Position);
        // First left before the board moved and has to stay where it was, which shows that the
        // board no longer reaches it.
        Assert.Equal(Vector3.Zero, first.Position);
    }

    // What happens below a board between two of its moves: the children read (by index; 4 is a child
    // that joins for the occasion, 5 one made under the board), and whether a read child leaves and
    // comes back first.
    public static TheoryData<string, int[], bool> ReadsBetweenMoves => new()
    {
        { "nothing is read", [], false },
        { "one child is read", [1], false },
        { "the same child is read twice", [2, 2], false },
        { "two children are read", [0, 3], false },
        { "every child is read", [0, 1, 2, 3], false },
        { "a child is read, leaves and comes back", [1], true },
        { "a child joins unmarked", [4], false },
        { "a child joins unmarked and another is read", [4, 0], false },
        { "a child is made under the board", [5], false },
        { "a child is made under the board and another is read", [5, 1], false },
        { "a grandchild is read", [-1], false },
        { "more children are read than the list keeps track of", [0, 1, 2, 3, 4, 4], false },
        { "three children are read, one of them leaves and comes back", [3, 0, 2], true },
    };

    /// <summary>
    /// Each round moves the board, performs the reads of the row, moves the board again and then
    /// expects a new version from whatever was read. Three rounds let leftovers of one round, such
    /// as a stale record of who was read, show up in the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadsBetweenMoves))]
    public void Every_child_read_since_the_last_move_of_its_board_is_seen_to_move_again(string reads, int[] children, bool leaveAndReturn)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var board = rt.CreateObject("Board").Transform;
        var kids = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var t = rt.CreateObject("Child" + i, board).Transform;
            t.LocalPosition = new Vector3(i, 0f, 0f);
            kids.Add(t);
        }
        var grandchild = rt.CreateObject("Grandchild", kids[3]).Transform;
        grandchild.LocalPosition = new Vector3(0f, 1f, 0f);

        for (int move = 1; move <= 3; move++)
        {
            board.LocalPosition = new Vector3(0f, move, 0f);
            // Holds the last version seen per transform, so a child that is read twice is compared
            // with its second read.
            var seen = new Dictionary<Transform, uint>();
            foreach (int i in children)
            {
                // Children from 4 up are created here and appended to kids, which leaves indexes 0
                // to 3 pointing at the same four in later rounds.
                if (i >= 4)
                {
                    Transform late;
                    if (i == 5) late = rt.CreateObject("Made" + move, board).Transform;
                    else
                    {
                        late = rt.CreateObject("Late" + move).Transform;
                        // Brings the newcomer up to date while it is a root, so it arrives under a
                        // moved board with no mark of its own.
                        _ = late.Position;
                        late.SetParent(board, keepWorld: false);
                    }
                    _ = late.Version;
                    kids.Add(late);
                    seen[late] = late.Version;
                    continue;
                }
                var t = i < 0 ? grandchild : kids[i];
                // Adding positions is enough because nothing in this hierarchy is turned or
                // scaled. The same holds for the final checks.
                Near(t.Parent!.Position + t.LocalPosition, t.Position);
                seen[t] = t.Version;
                // The return goes to the board itself, so this suits direct children only; the
                // rows that set the flag have no -1 among their indexes.
                if (leaveAndReturn)
                {
                    t.SetParent(null, keepWorld: false);
                    _ = t.Position;
                    t.SetParent(board, keepWorld: false);
                    _ = t.Position;
                    seen[t] = t.Version;
                }
            }

            // The half step gives a place used neither by this round's first move nor by the next
            // round: 1, 1.5, 2, 2.5 and so on.
            board.LocalPosition = new Vector3(0f, move + 0.5f, 0f);
            // Versions are checked before the positions, so that the version read alone has to
            // reveal the move.
            foreach (var (t, version) in seen)
                Assert.True(version != t.Version, $"{reads}, move {move}: {t.SceneObject.Name} was not seen to move");
            // Also covers children the row did not read, and leaves all of them up to date when
            // the next round begins.
            foreach (var t in kids) Near(board.Position + t.LocalPosition, t.Position);
            Near(kids[3].Position + grandchild.LocalPosition, grandchild.Position);
        }
    }

    /// <summary>
    /// Carries the marking into physics: a collider's shape has to follow its transform even if an
    /// ancestor moved twice before the next step.
    /// </summary>
    [Fact]
    public void Shapes_under_a_board_moved_twice_unread_are_found_where_the_board_went()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var board = rt.CreateObject("Board").Transform;
        var cell = rt.CreateObject("Cell", board);
        cell.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = cell.AddComponent<Poplar.Engine.Physics.BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.5f);
        host.Step(1);
        // Makes sure the box has been found once at its starting place, so the rounds test moving
        // a known shape and not adding one.
        Assert.Same(box, rt.Physics.OverlapPoint(new Vector2(1f, 0f)));

        for (int round = 1; round <= 3; round++)
        {
            board.Position = new Vector3(0f, -round, 0f);
            board.Position = new Vector3(0f, 2f * round, 0f); // a second glide in the same phase, nothing read between
            host.Step(1);
            // The first of the two moves must leave no shape behind. In round 1 the box, 0.25 to
            // each side of its centre, belongs at (1,2), and (1,-1) has to be empty.
            Assert.Null(rt.Physics.OverlapPoint(new Vector2(1f, -round)));
            Assert.Same(box, rt.Physics.OverlapPoint(new Vector2(1f, 2f * round)));
            Assert.Equal(new Vector2(1f, 2f * round), box.WorldCenter);
        }
    }

    /// <summary>
    /// Guards anything remembered about the parent's turn for the way from world to local: after
    /// each new angle the result must equal that of a transform which has had only this angle.
    /// Returning to 30 after -77 also catches a value kept from the wrong turn.
    /// </summary>
    [Fact]
    public void Turning_back_into_a_parent_that_turned_again_matches_a_parent_that_never_turned_before()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var parent = rt.CreateObject("Parent").Transform;
        parent.LocalPosition = new Vector3(0.5f, -1f, 0f);
        parent.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        var world = new Vector3(3.25f, 1.75f, 0f);
        foreach (float degrees in new[] { 0f, 30f, -77f, 30f, 180f })
        {
            parent.LocalRotation = MathX.FromZ(degrees);
            var local = parent.InverseTransformPoint(world);

            var fresh = rt.CreateObject("Fresh").Transform;
            fresh.LocalPosition = parent.LocalPosition;
            fresh.LocalRotation = parent.LocalRotation;
            fresh.LocalScale = parent.LocalScale;
            // Compared without tolerance, as both sides should take the same steps from the same
            // local values; the round trip back to the world is allowed rounding.
            Assert.Equal(fresh.InverseTransformPoint(world), local);
            Near(world, parent.TransformPoint(local));
        }
    }

    // Offsets from an unturned, unscaled parent, with the zeros of both signs, infinities and no-numbers
    // that the shortcut for such parents must either keep or leave to the full turn.
    public static TheoryData<float, float, float> Offsets => new()
    {
        { 1.25f, -3.5f, 0f },
        { 0f, 0f, 0f },
        { -0f, 2f, 0f },
        { 2f, -0f, -0f },
        { -1e-30f, 1e30f, -0f },
        { 1e-45f, -1e-45f, 0f },
        { float.PositiveInfinity, 1f, 0f },
        { 1f, float.NaN, 0f },
        { -7f, 0f, float.NegativeInfinity },
    };

    /// <summary>
    /// Works out the full path of scale, turn and shift by hand and compares bits with the
    /// transform, in both directions. An infinite component can turn others into NaN in the full
    /// turn, through infinity times zero, so merely copying the offset would not match it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offsets))]
    public void Turning_into_and_out_of_an_unturned_unscaled_parent_gives_the_full_turns_bits(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("Parent").Transform;
        var origin = new Vector3(0.75f, -2f, 0f);
        parent.LocalPosition = origin;
        var local = new Vector3(x, y, z);

        // Out of the parent: a child placed at (x, y, z), and the same point through TransformPoint.
        var child = host.Runtime.CreateObject("Child", parent).Transform;
        child.LocalPosition = local;
        // Multiplying by one and turning by the identity look idle but have to stay, since they
        // decide the signs of zeros and the spread of NaN in the expected value.
        var placed = origin + Vector3.Transform(local * Vector3.One, Quaternion.Identity);
        Assert.Equal(Bits(placed), Bits(child.Position));
        Assert.Equal(Bits(placed), Bits(parent.TransformPoint(local)));

        // Into the parent: a world point about (x, y, z) away; the offset is worked out here as the transform does.
        var world = new Vector3(x + 0.75f, y - 2f, z);
        // Starts from world - origin and not from (x, y, z), because the sum above rounds: -1e-30
        // + 0.75 is 0.75, which leaves an offset of 0.
        var turned = Vector3.Transform(world - origin, Quaternion.Inverse(Quaternion.Identity));
        var expected = new Vector3(turned.X / 1f, turned.Y / 1f, turned.Z / 1f);
        Assert.Equal(Bits(expected), Bits(parent.InverseTransformPoint(world)));

        // Compares raw bits because ordinary float equality takes 0 and -0 for the same and NaN as
        // unequal to itself.
        static (int, int, int) Bits(Vector3 v) =>
            (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
    }

    [Fact]
    public void A_change_of_parent_is_announced_once_it_is_made()
    {
        using var host = new HeadlessHost();
        var (g, p, c, q) = Chain(host);
        var heard = new List<string>();
        // Looks up the parent at the moment of the call, so the recorded name shows whether the
        // event came after the change was made.
        c.ParentChanged += () => heard.Add(c.Parent?.SceneObject.Name ?? "none");

        c.SetParent(q);
        c.SetParent(q); // the same parent: no change
        c.SetParent(null, keepWorld: false);
        c.Parent = p;
        p.SetParent(null); // a parent further up changes: not this transform's parent

        // Order and count both matter: three real changes give three entries, while the repeated Q
        // and the step above P add none.
        Assert.Equal(["Q", "none", "P"], heard);
    }

    /// <summary>
    /// Builds G at the root with P and Q below it, and C below P. P ends up near (9.87, -0.77) and
    /// C near (12.61, 1.97) in the world, turned by 120 degrees. The tuple runs G, P, C, Q like the
    /// arguments of the Changes actions; all are of one type, so a swapped order would still
    /// compile.
    /// </summary>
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
