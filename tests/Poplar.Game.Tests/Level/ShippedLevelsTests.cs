using Poplar.Engine.Hosting;
using Poplar.Engine.Timing;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Level;

public sealed class ShippedLevelsTests : IDisposable
{
    // The level settings belong to a game: each test has a fresh one, on the first-start defaults.
    private readonly HeadlessHost _game = new(1);

    public void Dispose() => _game.Dispose();

    private const int Columns = 11, LayoutRows = 70;

    /// <summary>Every value a layout cell may hold: empty, or a kind of bubble.</summary>
    private static bool KnownKind(int v) => v == 0 || Enum.IsDefined((BallColor)v);

    private static bool IsPanda(int v) => v is >= (int)BallColor.bluepanda and <= (int)BallColor.largepanda;

    private static bool IsKey(int v) => v is >= (int)BallColor.bluekey and <= (int)BallColor.largekey;

    /// <summary>
    /// The first level each kind of bubble is met in, and each mode played in. A new kind comes on a
    /// level of its own, on an easy board, and only later in harder mixes.
    /// </summary>
    public static TheoryData<BallColor, int> FirstLevelOfKind() => new()
    {
        { BallColor.blue, 1 }, { BallColor.green, 1 }, { BallColor.red, 1 },
        { BallColor.violet, 9 }, { BallColor.yellow, 7 },
        { BallColor.random, 4 },
        { BallColor.centerball, 6 },
        { BallColor.fire, 31 },
        { BallColor.thunder, 32 },
        { BallColor.plus3, 33 },
        { BallColor.water, 34 },
        { BallColor.stone, 35 },
        // The first panda level, then the first key level; the other colours come later.
        { BallColor.greenpanda, 37 }, { BallColor.redpanda, 37 }, { BallColor.violetpanda, 43 },
        { BallColor.bluepanda, 52 }, { BallColor.yellowpanda, 58 }, { BallColor.largepanda, 60 },
        { BallColor.greenkey, 39 }, { BallColor.redkey, 39 }, { BallColor.bluekey, 45 },
        { BallColor.violetkey, 45 }, { BallColor.yellowkey, 92 }, { BallColor.largekey, 64 },
        { BallColor.bluechain, 41 }, { BallColor.greenchain, 41 }, { BallColor.redchain, 41 },
        { BallColor.violetchain, 41 }, { BallColor.yellowchain, 66 },
        { BallColor.redspider, 48 }, { BallColor.violetspider, 48 }, { BallColor.bluespider, 68 },
        { BallColor.greenspider, 68 }, { BallColor.yellowspider, 78 },
        { BallColor.spider, 53 },
    };

    public static TheoryData<ModeGame, int> FirstLevelOfMode() => new()
    {
        { ModeGame.Vertical, 1 },
        { ModeGame.Rounded, 6 },
        { ModeGame.Animals, 37 },
        { ModeGame.Key, 39 },
    };

    [Fact]
    public void At_least_a_hundred_and_twenty_levels_ship_with_twenty_of_each_mode_but_vertical()
    {
        var modes = Enumerable.Range(1, EmbeddedLevelSource.ShippedCount).Select(n => ModeOf(EmbeddedLevelSource.Instance.LoadText(n))).ToList();

        Assert.True(modes.Count >= 120, $"{modes.Count} levels");
        foreach (var mode in new[] { ModeGame.Rounded, ModeGame.Animals, ModeGame.Key })
            Assert.True(modes.Count(m => m == mode) >= 20, $"{modes.Count(m => m == mode)} {mode} levels");
    }

    private static List<int[]> Layouts() =>
        Enumerable.Range(1, EmbeddedLevelSource.ShippedCount).Select(n => Layout(EmbeddedLevelSource.Instance.LoadText(n))).ToList();

    /// <summary>The layout values of a level file, row after row.</summary>
    private static int[] Layout(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !char.IsLetter(l[0]))
            .SelectMany(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
            .ToArray();

    private static ModeGame ModeOf(string text) =>
        (ModeGame)int.Parse(text.Split('\n').First(l => l.StartsWith("MODE ", StringComparison.Ordinal))[5..].Trim());

    [Theory]
    [MemberData(nameof(FirstLevelOfKind))]
    public void Each_kind_comes_first_on_its_level_and_is_met_in_at_least_three(BallColor kind, int first)
    {
        var levels = Layouts().Select((map, i) => (Level: i + 1, Map: map)).Where(l => l.Map.Contains((int)kind)).Select(l => l.Level).ToList();

        Assert.NotEmpty(levels);
        Assert.Equal(first, levels[0]);
        Assert.True(levels.Count >= 3, $"{kind} is met in {levels.Count} level(s)");
    }

    [Theory]
    [MemberData(nameof(FirstLevelOfMode))]
    public void Each_mode_comes_first_on_its_level_and_is_played_in_at_least_three(ModeGame mode, int first)
    {
        var levels = Enumerable.Range(1, EmbeddedLevelSource.ShippedCount)
            .Where(n => ModeOf(EmbeddedLevelSource.Instance.LoadText(n)) == mode).ToList();

        Assert.NotEmpty(levels);
        Assert.Equal(first, levels[0]);
        Assert.True(levels.Count >= 3, $"{mode} is played in {levels.Count} level(s)");
    }

    [Fact]
    public void The_fire_and_thunder_tutorial_shows_on_the_first_level_with_fire()
    {
        int first = Layouts().FindIndex(m => m.Contains((int)BallColor.fire)) + 1;
        int page = Array.FindIndex(Poplar.Game.Meta.Tutorial.Pages, p => p.Picture == Poplar.Game.Art.ArtNames.BallFire);

        Assert.Equal(page, Poplar.Game.Meta.Tutorial.PageOf(first));
    }

    [Fact]
    public void Every_kind_met_in_a_shipped_level_has_its_first_level_listed()
    {
        var listed = FirstLevelOfKind().Select(row => (int)(BallColor)row[0]).ToHashSet();
        var met = Layouts().SelectMany(m => m).Where(v => v > 0).ToHashSet();

        Assert.Empty(met.Except(listed).Select(v => (BallColor)v));
    }

    /// <summary>
    /// The test cases follow ShippedCount, so an added level is checked without a change here.
    /// </summary>
    public static TheoryData<int> Shipped()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= EmbeddedLevelSource.ShippedCount; n++) data.Add(n);
        return data;
    }

    [Fact]
    public void Levels_are_numbered_from_one_without_gaps()
    {
        Assert.True(EmbeddedLevelSource.ShippedCount >= 24);
        Assert.Equal(Enumerable.Range(1, EmbeddedLevelSource.ShippedCount), EmbeddedLevelSource.ShippedNumbers());
        Assert.True(EmbeddedLevelSource.Exists(1));
        Assert.False(EmbeddedLevelSource.Exists(EmbeddedLevelSource.ShippedCount + 1));
        var e = Assert.Throws<LevelNotFoundException>(() => EmbeddedLevelSource.Instance.LoadText(0));
        Assert.Equal("Levels/0", e.Source);
    }


    [Theory]
    [MemberData(nameof(Shipped))]
    public void Every_shipped_level_parses_into_a_board_that_can_be_won(int level)
    {
        string text = EmbeddedLevelSource.Instance.LoadText(level);
        Assert.StartsWith("SIZE 11/70\n", text);
        var rows = text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !char.IsLetter(l[0]))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray())
            .ToList();
        Assert.InRange(rows.Count, 1, LayoutRows);
        Assert.All(rows, r => Assert.InRange(r.Length, 1, Columns));
        Assert.All(rows.SelectMany(r => r), v => Assert.True(KnownKind(v), $"unknown kind {v}"));

        var result = LevelFileReader.LoadLevel(level, EmbeddedLevelSource.Instance, new SeededRandom((ulong)level));

        Assert.Equal((Columns, LayoutRows, LIMIT.MOVES), (result.maxCols, result.maxRows, result.limitType));
        Assert.InRange(LevelData.LimitAmount, 10, 60);
        Assert.Equal(LevelData.LimitAmount, LevelData.LimitAmountDisplay);
        Assert.True(0 < LevelData.star1 && LevelData.star1 < LevelData.star2 && LevelData.star2 < LevelData.star3);
        Assert.InRange(LevelData.colors, 3, 5);
        Assert.Equal(LevelData.colors, LevelData.colorsDict.Count);

        var bubbles = Cells().Where(p => At(p) > 0).ToList();
        var centres = bubbles.Where(p => At(p) == (int)BallColor.centerball).ToList();
        if (LevelData.mode == ModeGame.Rounded)
        {
            // Won when the centre bubble, the one target, is left alone and flies off.
            Assert.Single(centres);
            Assert.Equal(1, result.TotalTargets);
            Assert.Equal(bubbles.Count, Held(ModeGame.Rounded, centres[0]).Count);
        }
        else if (LevelData.mode is ModeGame.Animals or ModeGame.Key)
        {
            // Won when every panda (or key) is freed: each hangs from the top row, so each can be
            // brought down; nothing hangs loose.
            Func<int, bool> target = LevelData.mode == ModeGame.Animals ? IsPanda : IsKey;
            Assert.Empty(centres);
            Assert.Equal(bubbles.Count(p => target(At(p))), result.TotalTargets);
            Assert.True(result.TotalTargets > 0);
            Assert.Equal(bubbles.Count, Held(ModeGame.Vertical, null).Count);
        }
        else
        {
            // Won when every bubble of the top row has come down; nothing hangs loose.
            Assert.Equal(ModeGame.Vertical, LevelData.mode);
            Assert.Empty(centres);
            var top = bubbles.Where(p => p.Row == 0).ToList();
            Assert.NotEmpty(top);
            Assert.Equal(top.Count, result.TotalTargets);
            Assert.Equal(bubbles.Count, Held(ModeGame.Vertical, null).Count);
        }
    }

    /// <summary>
    /// The board as the game lays it out, once it stands: no bubble comes down to the launcher's
    /// line (the top of the bubble waiting in the launcher). A turning board must also never swing
    /// a bubble onto the launcher's mouth, where the shots leave from, at whatever angle it turns:
    /// each bubble's distance from the centre bubble, counted straight down, ends above it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shipped))]
    public void At_the_start_no_bubble_comes_down_to_the_launcher_line(int level)
    {
        using var session = GameSession.Start(level, null, 1, null);
        var builder = session.Builder!;
        float radius = builder.box_width / 2;
        float line = session.LauncherPosition.Y + radius;
        var board = session.Board().ToList();
        Assert.NotEmpty(board);

        foreach (var b in board)
            Assert.True(b.Position.Y - radius > line, $"({b.Row}, {b.Col}) hangs down to {b.Position.Y - radius:0.00}, the launcher line is at {line:0.00}");
        if (session.Game.LevelMode == ModeGame.Rounded)
        {
            var centre = board.Single(b => b.Kind == BallColor.centerball).Position;
            float mouth = session.LauncherPosition.Y;
            foreach (var b in board)
            {
                float lowest = centre.Y - System.Numerics.Vector3.Distance(b.Position, centre) - radius;
                Assert.True(lowest > mouth, $"({b.Row}, {b.Col}) turns down to {lowest:0.00}, the launcher's mouth is at {mouth:0.00}");
            }
        }
    }

    private static IEnumerable<(int Row, int Col)> Cells() =>
        from r in Enumerable.Range(0, LayoutRows) from c in Enumerable.Range(0, Columns) select (r, c);

    /// <summary>
    /// The map is stored row by row: row 2, column 3 is at 3 + 2 × 11 = 25.
    /// </summary>
    private static int At((int Row, int Col) p) => LevelData.map[p.Col + p.Row * Columns];

    /// <summary>The bubbles of the layout held by the top row, or by the centre bubble of a turning board.</summary>
    private static HashSet<(int Row, int Col)> Held(ModeGame mode, (int, int)? centre)
    {
        var walk = new LayoutWalk(new HashSet<(int, int)>());
        BoardCells.Hold(ref walk, mode, centre, new Queue<(int Row, int Col)>());
        return walk.Seen;
    }

    private readonly struct LayoutWalk(HashSet<(int, int)> seen) : BoardCells.IWalk
    {
        public HashSet<(int, int)> Seen => seen;

        public bool Enter(int row, int col) => row < LayoutRows && At((row, col)) > 0 && seen.Add((row, col));
    }
}
