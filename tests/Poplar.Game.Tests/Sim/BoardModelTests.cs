using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Sim;

/// <summary>
/// The bot keeps one picture of the board from shot to shot and captures into it again; that picture,
/// and what it says a landing would do, must be the same as a fresh capture's, whatever board it showed
/// and whatever it was asked before.
/// </summary>
public sealed class BoardModelTests
{
    public static TheoryData<int, int> Levels => new()
    {
        // The first board, then the board captured into the same picture.
        { 1, 1 },
        { 6, 1 },
        { 1, 6 },
        { 12, 8 },
    };

    private static void Same(BoardModel expected, BoardModel actual)
    {
        Assert.Equal(expected.Mode, actual.Mode);
        Assert.Equal(expected.Centre, actual.Centre);
        Assert.Equal(expected.Launcher, actual.Launcher);
        Assert.Equal((expected.LeftWall, expected.RightWall, expected.TopY), (actual.LeftWall, actual.RightWall, actual.TopY));
        Assert.Equal((expected.ContactDistance, expected.ShotRadius, expected.Occupied), (actual.ContactDistance, actual.ShotRadius, actual.Occupied));
        Assert.Equal(expected.HasCell, actual.HasCell);
        Assert.Equal(expected.Cell, actual.Cell);
        Assert.Equal(expected.Bubble, actual.Bubble);
        Assert.Equal(expected.Tag, actual.Tag);
        Assert.Equal(expected.Kind, actual.Kind);
        Assert.Equal(expected.Target, actual.Target);
    }

    /// <summary>Every free cell beside a bubble, with each tag on the board: what the bot asks.</summary>
    private static IEnumerable<(int Row, int Col, string Tag)> Questions(BoardModel m)
    {
        var tags = new HashSet<string>();
        foreach (var t in m.Tag) if (t is not null) tags.Add(t);
        var near = new List<(int, int)>(6);
        for (int r = 0; r < BoardModel.Rows; r++)
            for (int c = 0; c < BoardModel.Cols; c++)
            {
                if (!m.HasCell[r, c] || m.IsOccupied(r, c)) continue;
                m.Neighbours(r, c, near);
                if (!near.Any(n => m.IsOccupied(n.Item1, n.Item2))) continue;
                foreach (var tag in tags.Order(StringComparer.Ordinal)) yield return (r, c, tag);
            }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_picture_captured_again_is_the_fresh_picture_and_foresees_the_same_landings(int first, int second)
    {
        BoardModel kept;
        using (var session = GameSession.Start(first, null, 2, null))
        {
            session.Play(ShotToken.AtAngle(100), 30f);
            kept = BoardModel.Capture(session);
            foreach (var (r, c, tag) in Questions(kept)) kept.Evaluate(r, c, tag);
        }
        using (var session = GameSession.Start(second, null, 3, null))
        {
            session.Play(ShotToken.AtAngle(80), 30f);
            var fresh = BoardModel.Capture(session);
            Assert.Same(kept, BoardModel.Capture(session, kept));
            Same(fresh, kept);
            int pops = 0, asked = 0;
            foreach (var (r, c, tag) in Questions(fresh))
            {
                // A brand-new picture answers its first question with nothing left from another.
                var expected = BoardModel.Capture(session).Evaluate(r, c, tag);
                Assert.Equal(expected, kept.Evaluate(r, c, tag));
                // Asked twice, the same answer: nothing of one evaluation is left for the next.
                Assert.Equal(expected, kept.Evaluate(r, c, tag));
                asked++;
                if (expected.Popped >= 3) pops++;
            }
            Assert.True(asked > 10, $"only {asked} landings asked");
            Assert.True(pops > 0, "no landing pops a group");
            for (double angle = ShotBot.LowestAngle; angle <= ShotBot.HighestAngle; angle += 5)
                Assert.Equal(fresh.Landing(angle), kept.Landing(angle));
        }
    }

    /// <summary>
    /// The bubbles a pop of <paramref name="group"/> leaves hanging from nothing, worked out plainly: every
    /// occupied cell is walked from the anchors (the top row, or a turning board's centre bubble).
    /// </summary>
    private static (int Dropped, int Targets) Hanging(BoardModel m, HashSet<(int, int)> group)
    {
        var held = new HashSet<(int, int)>();
        var todo = new Stack<(int, int)>();
        if (m.Mode == ModeGame.Rounded && m.Centre is (int, int) centre) todo.Push(centre);
        else for (int c = 0; c < BoardModel.Cols; c++) if (m.IsOccupied(0, c)) todo.Push((0, c));
        var near = new List<(int, int)>(6);
        while (todo.Count > 0)
        {
            var at = todo.Pop();
            if (group.Contains(at) || !held.Add(at)) continue;
            m.Neighbours(at.Item1, at.Item2, near);
            foreach (var n in near) if (m.IsOccupied(n.Item1, n.Item2)) todo.Push(n);
        }
        int dropped = 0, targets = 0;
        for (int r = 0; r < BoardModel.Rows; r++)
            for (int c = 0; c < BoardModel.Cols; c++)
            {
                if (group.Contains((r, c)) && m.Target[r, c]) targets++;
                if (!m.IsOccupied(r, c) || group.Contains((r, c)) || held.Contains((r, c))) continue;
                dropped++;
                if (m.Target[r, c]) targets++;
            }
        return (dropped, targets);
    }

    /// <summary>The landing cell and the bubbles of its kind joined to it through same-kind neighbours.</summary>
    private static HashSet<(int, int)> GroupOf(BoardModel m, int row, int col, string tag)
    {
        var group = new HashSet<(int, int)> { (row, col) };
        var todo = new Stack<(int, int)>();
        todo.Push((row, col));
        var near = new List<(int, int)>(6);
        while (todo.Count > 0)
        {
            var (r, c) = todo.Pop();
            m.Neighbours(r, c, near);
            foreach (var n in near)
                if (m.Tag[n.Item1, n.Item2] == tag && group.Add(n)) todo.Push(n);
        }
        return group;
    }

    [Fact]
    public void A_pop_drops_the_bubbles_left_hanging_from_nothing()
    {
        int pops = 0, drops = 0;
        foreach (var (level, angle) in new (int, double)[] { (1, 100), (6, 80), (8, 100), (12, 95) })
        {
            using var session = GameSession.Start(level, null, 2, null);
            session.Play(ShotToken.AtAngle(angle), 30f);
            var m = BoardModel.Capture(session);
            foreach (var (r, c, tag) in Questions(m))
            {
                var o = m.Evaluate(r, c, tag);
                var group = GroupOf(m, r, c, tag);
                Assert.Equal(group.Count, o.Group);
                if (group.Count < 3)
                {
                    Assert.Equal((0, 0, 0), (o.Popped, o.Dropped, o.Targets));
                    continue;
                }
                var (dropped, targets) = Hanging(m, group);
                Assert.True((dropped, targets) == (o.Dropped, o.Targets),
                    $"level {level}, ({r}, {c}) with {tag}: drops {o.Dropped} and {o.Targets} targets, expected {dropped} and {targets}");
                pops++;
                if (dropped > 0) drops++;
            }
        }
        Assert.True(pops > 0, "no landing pops a group");
        Assert.True(drops > 0, "no pop drops anything");
    }
}
