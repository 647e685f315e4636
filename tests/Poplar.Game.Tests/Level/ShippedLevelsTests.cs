using Poplar.Engine.Hosting;
using Poplar.Engine.Timing;
using Poplar.Game.Board;
using Poplar.Game.Level;

namespace Poplar.Game.Tests.Level;

public sealed class ShippedLevelsTests : IDisposable
{
    // The level settings belong to a game: each test has a fresh one, on the first-start defaults.
    private readonly HeadlessHost _game = new(1);

    public void Dispose() => _game.Dispose();

    private const int Columns = 11, LayoutRows = 70;

    /// <summary>
    /// What a shipped layout holds: empty cells, the plain colours, random bubbles and the centre
    /// bubble, the pandas and keys (small and large), chained and spider bubbles, and the obstacles
    /// and bursting kinds (stone, plus-three, fire, thunder, water).
    /// </summary>
    private static readonly int[] ShippedKinds =
    [
        0, 1, 2, 3, 4, 5, 6, 7,
        .. Enumerable.Range((int)BallColor.bluepanda, 12),
        .. Enumerable.Range((int)BallColor.bluechain, 10),
        (int)BallColor.stone, (int)BallColor.plus3, (int)BallColor.fire, (int)BallColor.thunder, (int)BallColor.water,
    ];

    /// <summary>The kinds a level of that mode is won by collecting.</summary>
    private static bool IsTargetKind(ModeGame mode, int v) => mode switch
    {
        ModeGame.Animals => v is >= (int)BallColor.bluepanda and <= (int)BallColor.largepanda,
        ModeGame.Key => v is >= (int)BallColor.bluekey and <= (int)BallColor.largekey,
        _ => false,
    };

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

    [Fact]
    public void Every_bursting_kind_and_obstacle_is_met_in_some_shipped_level()
    {
        var used = new HashSet<int>();
        for (int n = 1; n <= EmbeddedLevelSource.ShippedCount; n++)
        {
            LevelFileReader.LoadLevel(n, EmbeddedLevelSource.Instance, new SeededRandom((ulong)n));
            used.UnionWith(LevelData.map);
        }

        Assert.Superset(new HashSet<int> { (int)BallColor.stone, (int)BallColor.plus3, (int)BallColor.fire, (int)BallColor.thunder, (int)BallColor.water }, used);
    }

    [Fact]
    public void Every_mode_is_shipped_with_rounded_levels_and_ten_each_of_panda_and_key_levels()
    {
        var targets = Enumerable.Range(1, EmbeddedLevelSource.ShippedCount).Select(LevelData.GetTarget).ToList();

        Assert.Equal(Target.Top, targets[0]);
        Assert.True(targets.Count(t => t == Target.Cherry) >= 3);
        Assert.True(targets.Count(t => t == Target.Animal) >= 10);
        Assert.True(targets.Count(t => t == Target.Key) >= 10);
    }

    [Fact]
    public void Chained_and_spider_bubbles_are_met_in_shipped_levels()
    {
        var used = new HashSet<int>();
        for (int n = 1; n <= EmbeddedLevelSource.ShippedCount; n++)
        {
            LevelFileReader.LoadLevel(n, EmbeddedLevelSource.Instance, new SeededRandom((ulong)n));
            used.UnionWith(LevelData.map);
        }
        Assert.Contains(used, v => v is >= (int)BallColor.bluechain and <= (int)BallColor.yellowchain);
        Assert.Contains(used, v => v is >= (int)BallColor.bluespider and <= (int)BallColor.yellowspider);
        Assert.Contains((int)BallColor.largepanda, used);
        Assert.Contains((int)BallColor.largekey, used);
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
        Assert.All(rows.SelectMany(r => r), v => Assert.Contains(v, ShippedKinds));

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
            // Won when every panda (or key) is freed; nothing hangs loose.
            var mode = LevelData.mode;
            Assert.Empty(centres);
            Assert.Equal(bubbles.Count(p => IsTargetKind(mode, At(p))), result.TotalTargets);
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

    private static IEnumerable<(int Row, int Col)> Cells() =>
        from r in Enumerable.Range(0, LayoutRows) from c in Enumerable.Range(0, Columns) select (r, c);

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
