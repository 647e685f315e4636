using System.Globalization;
using System.Text;
using Poplar.Engine.Timing;
using Poplar.Game;
using Poplar.Game.Board;

namespace Poplar.LevelGen;

/// <summary>
/// Makes a level file from a recipe. The outline is a mirror image left to right, and so are the
/// colouring of a vertical board and the places of the random and special bubbles (see
/// <see cref="Mirror"/>); a turning board's colouring turns around its centre. The few random choices (the cells left to the game's random
/// draw, where the special kinds go, which plain colours the level uses) come from a generator seeded
/// with the level's number, so the same recipe always gives the same file. Every bubble hangs from
/// the top row (a vertical board) or from the centre bubble (a turning board), the top row of a
/// vertical board is full, no special kind sits in it and no stone just under it.
/// </summary>
public static class LevelGenerator
{
    public const int Columns = BoardCells.Columns;

    /// <summary>A generated level: its layout rows (values of the level file) and its file text.</summary>
    public sealed record Design(LevelRecipe Recipe, int[,] Map, int TotalTargets)
    {
        public int Rows => Map.GetLength(0);

        public int this[int row, int col] => Map[row, col];

        /// <summary>The level file, with the given star thresholds.</summary>
        public string Text((int, int, int) stars)
        {
            var r = Recipe;
            var s = new StringBuilder();
            s.Append("SIZE 11/70\n");
            s.Append(CultureInfo.InvariantCulture, $"MODE {(int)r.Mode}\n");
            s.Append(CultureInfo.InvariantCulture, $"LIMIT 0/{r.Moves}\n");
            s.Append(CultureInfo.InvariantCulture, $"COLOR LIMIT {r.Colours}\n");
            s.Append(CultureInfo.InvariantCulture, $"STARS {stars.Item1}/{stars.Item2}/{stars.Item3}\n");
            s.Append(CultureInfo.InvariantCulture, $"TARGET {TotalTargets}\n");
            for (int row = 0; row < Rows; row++)
            {
                for (int c = 0; c < Columns; c++)
                {
                    if (c > 0) s.Append(' ');
                    s.Append(Map[row, c].ToString(CultureInfo.InvariantCulture));
                }
                s.Append('\n');
            }
            return s.ToString();
        }
    }

    public static Design Generate(LevelRecipe recipe)
    {
        if (recipe.Colours is < 3 or > 5) throw new ArgumentOutOfRangeException(nameof(recipe), "a level uses 3 to 5 colours");
        bool turning = recipe.Mode == ModeGame.Rounded;
        if (turning && recipe.Size is < 2 or > LevelRecipe.MaxRadius)
            throw new ArgumentOutOfRangeException(nameof(recipe), $"a turning board's radius is 2 to {LevelRecipe.MaxRadius}");
        if (!turning && recipe.Size is < 3 or > LevelRecipe.MaxRows)
            throw new ArgumentOutOfRangeException(nameof(recipe), $"a vertical board has 3 to {LevelRecipe.MaxRows} rows");
        if (recipe.Mode is ModeGame.Animals or ModeGame.Key
            && !recipe.Specials.Any(s => Family(s.Kind) == Family(recipe.Mode == ModeGame.Animals ? BallColor.bluepanda : BallColor.bluekey)))
            throw new ArgumentOutOfRangeException(nameof(recipe), $"a {recipe.Mode} level needs its targets among its special bubbles");

        var random = new SeededRandom((ulong)recipe.DesignSeed * 7919UL + 17UL);
        var palette = Palette(recipe.Colours, random);
        int rows = turning ? LevelRecipe.CentreRow + recipe.Size + 1 : recipe.Size;
        var map = new int[rows, Columns];

        for (int r = 0; r < rows; r++)
            for (int c = 0; c < Columns; c++)
                if (Inside(recipe, r, c)) map[r, c] = palette[ColourIndex(recipe, r, c) % palette.Length];
        if (turning) map[LevelRecipe.CentreRow, LevelRecipe.CentreCol] = (int)BallColor.centerball;
        KeepHeldAndMirrored(map, recipe.Mode);

        // Plain bubbles left to the game's random draw, mirrored.
        foreach (var (r, c, m) in Pairs(recipe.Mode, rows))
        {
            if (!IsPlain(map[r, c]) || (!turning && r == 0)) continue;
            if (random.Value >= recipe.RandomShare) continue;
            map[r, c] = (int)BallColor.random;
            if (IsPlain(map[r, m])) map[r, m] = (int)BallColor.random;
        }

        foreach (var (kind, count) in recipe.Specials) Place(map, recipe, kind, count, random);
        EnsureEveryColour(map, palette, turning);

        int targets = recipe.Mode switch
        {
            ModeGame.Rounded => 1,
            ModeGame.Animals => CountFamily(map, BallColor.bluepanda) + Count(map, BallColor.largepanda),
            ModeGame.Key => CountFamily(map, BallColor.bluekey) + Count(map, BallColor.largekey),
            _ => Enumerable.Range(0, Columns).Count(c => map[0, c] > 0),
        };
        return new Design(recipe, map, targets);
    }

    /// <summary>The level's plain colours: <paramref name="count"/> of the five, in a drawn order.</summary>
    private static int[] Palette(int count, SeededRandom random)
    {
        var all = new List<int> { 1, 2, 3, 4, 5 };
        var chosen = new int[count];
        for (int i = 0; i < count; i++)
        {
            int k = random.Range(0, all.Count);
            chosen[i] = all[k];
            all.RemoveAt(k);
        }
        return chosen;
    }

    /// <summary>
    /// The first kind of a coloured family (the blue panda, key, chain or spider), or none for a
    /// kind that has no colours: each family lists the five colours in the plain colours' order.
    /// </summary>
    public static BallColor? Family(BallColor kind) => kind switch
    {
        >= BallColor.bluepanda and <= BallColor.yellowpanda => BallColor.bluepanda,
        >= BallColor.bluekey and <= BallColor.yellowkey => BallColor.bluekey,
        >= BallColor.bluechain and <= BallColor.yellowchain => BallColor.bluechain,
        >= BallColor.bluespider and <= BallColor.yellowspider => BallColor.bluespider,
        _ => null,
    };

    private static int CountFamily(int[,] map, BallColor family)
    {
        int n = 0;
        foreach (int v in map)
            if (v > 0 && Family((BallColor)v) == family) n++;
        return n;
    }

    private static int Count(int[,] map, BallColor kind)
    {
        int n = 0;
        foreach (int v in map)
            if (v == (int)kind) n++;
        return n;
    }

    public static bool IsPlain(int v) => v is >= 1 and <= 5 or (int)BallColor.random;

    /// <summary>Distance from the centre column, 0 to 5; the same for a column and its mirror.</summary>
    private static int Side(int c) => Math.Abs(c - 5);

    /// <summary>Steps between two cells of the hexagonal grid (odd rows sit half a cell right).</summary>
    public static int HexDistance(int r0, int c0, int r1, int c1)
    {
        int q0 = c0 - (r0 - (r0 & 1)) / 2, q1 = c1 - (r1 - (r1 & 1)) / 2;
        int dq = q1 - q0, dr = r1 - r0;
        return (Math.Abs(dq) + Math.Abs(dr) + Math.Abs(dq + dr)) / 2;
    }

    /// <summary>Which sixth of the turn around the centre a cell lies in (0 to 5).</summary>
    private static int Slice(int r, int c)
    {
        double x = c + ((r & 1) == 1 ? 0.25 : -0.25) - (LevelRecipe.CentreCol + 0.25);
        double y = (LevelRecipe.CentreRow - r) * 0.866;
        double a = Math.Atan2(y, x) * 180 / Math.PI;
        return (int)Math.Floor(((a + 360 + 30) % 360) / 60);
    }

    /// <summary>
    /// Whether a rim cell belongs to a petal: petals point up, down-left and down-right and their
    /// mirror images (the angle from straight up, taken on either side, within 30° of 0°, 120° or
    /// 180°… every other sixth of the turn).
    /// </summary>
    private static bool Petal(int r, int c)
    {
        double x = c + ((r & 1) == 1 ? 0.25 : -0.25) - (LevelRecipe.CentreCol + 0.25);
        double y = (LevelRecipe.CentreRow - r) * 0.866;
        double fromUp = Math.Abs(Math.Atan2(x, y)) * 180 / Math.PI;
        return (int)Math.Floor((fromUp + 30) / 60) % 2 == 0;
    }

    private static bool Inside(LevelRecipe recipe, int r, int c)
    {
        int a = Side(c), h = recipe.Size;
        if (recipe.Mode == ModeGame.Rounded)
        {
            int d = HexDistance(LevelRecipe.CentreRow, LevelRecipe.CentreCol, r, c);
            if (d > recipe.Size) return false;
            return recipe.Outline != Outline.Petals || d < recipe.Size || d <= 1 || Petal(r, c);
        }
        if (r == 0) return true;
        return recipe.Outline switch
        {
            Outline.Full => true,
            Outline.Funnel => a <= Math.Max(0, 5 - r * 6 / h),
            Outline.Arch => r < (h + 1) / 2 || a >= 3,
            Outline.Pillars => r < 2 || a is 0 or 1 or 3 or 4,
            Outline.Diamond => r < 2 || a <= 5 - Math.Abs(2 * r - h) * 5 / h,
            Outline.Zigzag => r < 2 || (a + r / 2) % 4 != 3,
            _ => true,
        };
    }

    private static int ColourIndex(LevelRecipe recipe, int r, int c)
    {
        int a = Side(c);
        if (recipe.Mode == ModeGame.Rounded)
        {
            int d = HexDistance(LevelRecipe.CentreRow, LevelRecipe.CentreCol, r, c);
            return recipe.Colouring switch
            {
                Colouring.Bands => d + (Slice(r, c) / 3),
                Colouring.Slices => Slice(r, c),
                Colouring.Chevrons => d + Slice(r, c),
                Colouring.Blocks => d / 2 + Slice(r, c),
                _ => a / 2 + r / 2,
            };
        }
        return recipe.Colouring switch
        {
            Colouring.Bands => r / 2,
            Colouring.Stripes => a / 2 + r / 3,
            Colouring.Blocks => a / 2 + r / 2,
            Colouring.Chevrons => (r + a) / 2,
            Colouring.Slices => (r + (c >= 5 ? c : 10 - c)) / 2,
            _ => 0,
        };
    }

    /// <summary>
    /// The column mirroring <paramref name="col"/> across the board, or none. A turning board mirrors
    /// across its centre bubble's column: exactly, since odd rows sit half a cell right of even ones
    /// (10 − c on odd rows, 11 − c on even rows). A vertical board's middle lies between the two, so
    /// it takes 10 − c on every row, the closest a hexagonal grid of eleven columns comes.
    /// </summary>
    public static int? Mirror(ModeGame mode, int row, int col)
    {
        int m = mode == ModeGame.Rounded && (row & 1) == 0 ? 11 - col : 10 - col;
        return m is >= 0 and < Columns ? m : null;
    }

    /// <summary>Each cell with its mirror once (a cell on the mirror line, or with none, stands alone), row by row.</summary>
    private static IEnumerable<(int Row, int Col, int Mirror)> Pairs(ModeGame mode, int rows)
    {
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int m = Mirror(mode, r, c) ?? c;
                if (c <= m) yield return (r, c, m);
            }
    }

    /// <summary>Puts <paramref name="count"/> bubbles of a special kind on plain cells, in mirrored pairs (one on the mirror line when the count is odd).</summary>
    private static void Place(int[,] map, LevelRecipe recipe, BallColor kind, int count, SeededRandom random)
    {
        bool turning = recipe.Mode == ModeGame.Rounded;
        int rows = map.GetLength(0);
        // Not in the top row, whose bubbles are the targets; a stone or a webbed bubble, which no
        // match pops, not even just under it, where it would wall the targets above it off from
        // the shots (a top-row bubble can only pop).
        int firstRow = kind is BallColor.stone or BallColor.spider ? 2 : 1;
        var family = Family(kind);
        bool Free(int r, int c) =>
            (family is null ? IsPlain(map[r, c]) : map[r, c] is >= 1 and <= 5) && (turning
                ? HexDistance(LevelRecipe.CentreRow, LevelRecipe.CentreCol, r, c) >= 2
                : r >= firstRow);
        var pairs = Pairs(recipe.Mode, rows).Where(p => p.Col != p.Mirror && Free(p.Row, p.Col) && Free(p.Row, p.Mirror)).ToList();
        var singles = Pairs(recipe.Mode, rows).Where(p => p.Col == p.Mirror && Free(p.Row, p.Col)).ToList();
        int left = count;
        if (left % 2 == 1 && singles.Count > 0)
        {
            var (r, c, _) = singles[random.Range(0, singles.Count)];
            map[r, c] = KindOn(map[r, c], kind, family);
            left--;
        }
        while (left >= 2 && pairs.Count > 0)
        {
            int k = random.Range(0, pairs.Count);
            var (r, c, m) = pairs[k];
            pairs.RemoveAt(k);
            map[r, c] = KindOn(map[r, c], kind, family);
            map[r, m] = KindOn(map[r, m], kind, family);
            left -= 2;
        }
        if (left > 0) throw new InvalidOperationException($"level {recipe.Number}: no room for {count} {kind}");
    }

    /// <summary>The value a special kind takes on a cell: the blue one of a coloured family stands for the cell's colour.</summary>
    private static int KindOn(int cell, BallColor kind, BallColor? family) =>
        family is BallColor first && first == kind ? (int)first + cell - 1 : (int)kind;

    /// <summary>
    /// Makes sure each colour of the palette shows on the board as a fixed bubble, so the level's
    /// colour set is the palette: a missing colour takes the place of a random bubble, or of a plain
    /// one of a colour that shows more than once.
    /// </summary>
    private static void EnsureEveryColour(int[,] map, int[] palette, bool turning)
    {
        int rows = map.GetLength(0);
        foreach (int colour in palette)
        {
            if (Cells(rows).Any(p => map[p.Row, p.Col] == colour)) continue;
            var spare = Cells(rows).FirstOrDefault(p => map[p.Row, p.Col] == (int)BallColor.random && (turning || p.Row > 0), (Row: -1, Col: -1));
            if (spare.Row < 0)
                spare = Cells(rows).First(p => map[p.Row, p.Col] is >= 1 and <= 5
                    && Cells(rows).Count(q => map[q.Row, q.Col] == map[p.Row, p.Col]) > 1);
            map[spare.Row, spare.Col] = colour;
        }
    }

    private static IEnumerable<(int Row, int Col)> Cells(int rows) =>
        from r in Enumerable.Range(0, rows) from c in Enumerable.Range(0, Columns) select (r, c);

    /// <summary>
    /// Empties every cell that nothing holds (the bubbles not joined to the top row, or to the centre
    /// bubble) and every cell whose mirror is empty, until neither is left: a cell and its mirror do
    /// not touch the same neighbours on a vertical board, so dropping the loose cells of one side can
    /// leave the other side's twin hanging on.
    /// </summary>
    private static void KeepHeldAndMirrored(int[,] map, ModeGame mode)
    {
        (int, int)? centre = mode == ModeGame.Rounded ? (LevelRecipe.CentreRow, LevelRecipe.CentreCol) : null;
        for (bool changed = true; changed;)
        {
            changed = false;
            var walk = new Walk(map, new HashSet<(int Row, int Col)>());
            BoardCells.Hold(ref walk, mode, centre, new Queue<(int Row, int Col)>());
            for (int r = 0; r < map.GetLength(0); r++)
                for (int c = 0; c < Columns; c++)
                {
                    if (map[r, c] == 0) continue;
                    bool twinGone = Mirror(mode, r, c) is int m && map[r, m] == 0;
                    if (walk.Seen.Contains((r, c)) && !twinGone) continue;
                    map[r, c] = 0;
                    changed = true;
                }
        }
    }

    /// <summary>Whether every bubble of the layout hangs from what holds its board.</summary>
    public static bool AllHeld(int[,] map, ModeGame mode)
    {
        var walk = new Walk(map, new HashSet<(int Row, int Col)>());
        (int, int)? centre = mode == ModeGame.Rounded ? (LevelRecipe.CentreRow, LevelRecipe.CentreCol) : null;
        BoardCells.Hold(ref walk, mode, centre, new Queue<(int Row, int Col)>());
        return Cells(map.GetLength(0)).All(p => map[p.Row, p.Col] <= 0 || walk.Seen.Contains(p));
    }

    private readonly struct Walk(int[,] map, HashSet<(int Row, int Col)> seen) : BoardCells.IWalk
    {
        public HashSet<(int Row, int Col)> Seen => seen;

        public bool Enter(int row, int col) => row < map.GetLength(0) && map[row, col] > 0 && seen.Add((row, col));
    }
}
