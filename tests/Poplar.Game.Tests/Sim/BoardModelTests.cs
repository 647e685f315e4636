using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Sim;

/// <summary>
/// The bot keeps one picture of the board from shot to shot and captures into it again; that picture,
/// and what it says a landing would do, must be the same as a fresh capture's, whatever board it showed
/// and whatever it was asked before.
/// </summary>
[Collection("Static game state")]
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
}
