using Poplar.Game.Level;

namespace Poplar.Game.Play.Bot;

/// <summary>
/// A player that chooses its own shots. For every aim angle from 10° to 170° in half-degree steps it
/// asks the game's own aim line which cell the shot would take (<see cref="GameSession.PredictWithoutPlaying"/>:
/// no frame runs, nothing random is drawn, the aim line is left as it was), weighs what the landing
/// would do by the match rules on a picture of the board (<see cref="BoardModel"/>: targets first,
/// then bubbles brought down, then pops, then building next to its own kind high on the board) and
/// fires the best angle. When the next bubble would do clearly better, it presses the swap switch
/// first. Its run replays exactly from the shots it lists.
/// </summary>
public sealed class ShotBot
{
    public const double LowestAngle = 10, HighestAngle = 170, AngleStep = 0.5;

    private readonly GameSession _session;
    private bool _justSwapped;

    /// <summary>The swept cells, kept from shot to shot.</summary>
    private (int, int)?[]? _cells;

    /// <summary>
    /// What a choice thinks on: the picture of the board and the values of the swept cells. Each choice
    /// captures the picture afresh and clears the values it set, and reads them only while it chooses,
    /// so one set serves every bot of a thread and is kept from game to game (games may run side by
    /// side): making its tables for every game cost about a third of a choice.
    /// </summary>
    private sealed class Workspace
    {
        public BoardModel? Model;

        /// <summary>The value of each cell a sweep reached, for the bubble being weighed, and which cells have one.</summary>
        public readonly double[,] Values = new double[BoardModel.Rows, BoardModel.Cols];
        public readonly bool[,] Valued = new bool[BoardModel.Rows, BoardModel.Cols];
        public readonly List<(int Row, int Col)> ValuedCells = new();
    }

    [ThreadStatic] private static Workspace? SharedWorkspace;

    public ShotBot(GameSession session)
    {
        _session = session;
    }

    /// <summary>Shots whose cell, as the bot foresaw it, was the one the aim line showed while the pointer was held.</summary>
    public int Agreements { get; private set; }

    /// <summary>Shots fired with a prediction of the bot to compare.</summary>
    public int Compared { get; private set; }

    /// <summary>The cell the last chosen shot was expected to take.</summary>
    public (int Row, int Col)? Expected { get; private set; }

    /// <summary>The aim angles of the sweep, lowest first.</summary>
    private static readonly ShotToken[] SweepShots = MakeSweep();

    private static ShotToken[] MakeSweep()
    {
        int steps = (int)Math.Round((HighestAngle - LowestAngle) / AngleStep);
        var shots = new ShotToken[steps + 1];
        for (int i = 0; i <= steps; i++) shots[i] = ShotToken.AtAngle(LowestAngle + i * AngleStep);
        return shots;
    }

    /// <summary>The cell the aim line predicts for each angle of the sweep, as last looked at.</summary>
    public (int Row, int Col)?[] Sweep()
    {
        var cells = new (int, int)?[SweepShots.Length];
        _session.PredictWithoutPlaying(SweepShots, cells);
        return cells;
    }

    /// <summary>The next action, or none when there is no bubble to fire.</summary>
    public ShotToken? Choose()
    {
        var current = _session.LauncherBubble;
        if (current == null) return null;
        var work = SharedWorkspace ??= new Workspace();
        var model = work.Model = BoardModel.Capture(_session, work.Model);
        var cells = _cells ??= new (int, int)?[SweepShots.Length];
        _session.PredictWithoutPlaying(SweepShots, cells);
        // Before the first shot the board's cells take no part in the aim line's probes, so it predicts
        // nothing: the picture of the board then follows the shot itself.
        if (Array.TrueForAll(cells, c => c is null))
            for (int i = 0; i < cells.Length; i++) cells[i] = model.Landing(LowestAngle + i * AngleStep);
        var (angle, value, cell) = Best(work, model, cells, current.Tag);
        var next = _session.NextBubble;
        if (!_justSwapped && next != null && next.Tag != current.Tag && _session.Game.LevelMode != ModeGame.Rounded)
        {
            var (_, nextValue, _) = Best(work, model, cells, next.Tag);
            if (nextValue > value + SwapMargin)
            {
                _justSwapped = true;
                Expected = null;
                return ShotToken.SwapSwitch;
            }
        }
        _justSwapped = false;
        Expected = cell;
        return ShotToken.AtAngle(angle);
    }

    /// <summary>How much better the next bubble must do before the bot spends a frame on a swap.</summary>
    private const double SwapMargin = 50;

    /// <summary>Notes whether the game's aim line agreed with the bot's picture for the shot just played.</summary>
    public void Compare(ShotRecord shot)
    {
        if (shot.Input.Kind == ShotKind.Swap || Expected is null) return;
        Compared++;
        if (shot.Predicted == Expected) Agreements++;
    }

    /// <summary>
    /// The best angle for a bubble of <paramref name="tag"/> over the swept cells: of the cells of the
    /// highest value, the one reached by the longest run of neighbouring angles, aimed at the middle of
    /// that run, so that the flight's own small wander still takes the same cell.
    /// </summary>
    private static (double Angle, double Value, (int, int)? Cell) Best(Workspace work, BoardModel model, (int, int)?[] cells, string tag)
    {
        int steps = cells.Length - 1;
        var values = work.Values;
        var valued = work.Valued;
        var valuedCells = work.ValuedCells;
        foreach (var (r, c) in valuedCells) valued[r, c] = false;
        valuedCells.Clear();
        double bestValue = double.NegativeInfinity;
        for (int i = 0; i <= steps; i++)
        {
            if (cells[i] is not (int r, int c) || valued[r, c]) continue;
            double v = Value(model, r, c, tag);
            values[r, c] = v;
            valued[r, c] = true;
            valuedCells.Add((r, c));
            if (v > bestValue) bestValue = v;
        }
        if (valuedCells.Count == 0) return (90, double.NegativeInfinity, null);

        int bestStart = -1, bestLength = 0;
        for (int i = 0; i <= steps;)
        {
            if (cells[i] is not (int r, int c) || values[r, c] < bestValue)
            {
                i++;
                continue;
            }
            int j = i;
            while (j + 1 <= steps && cells[j + 1] == cells[i]) j++;
            int length = j - i + 1;
            // Of equally long runs, the one nearer straight up.
            double mid = LowestAngle + (i + j) / 2 * AngleStep;
            if (length > bestLength || (length == bestLength && Math.Abs(mid - 90) < Math.Abs(LowestAngle + (2 * bestStart + bestLength - 1) / 2 * AngleStep - 90)))
            {
                bestStart = i;
                bestLength = length;
            }
            i = j + 1;
        }
        int middle = bestStart + (bestLength - 1) / 2;
        return (LowestAngle + middle * AngleStep, bestValue, cells[middle]);
    }

    private static double Value(BoardModel model, int r, int c, string tag)
    {
        var o = model.Evaluate(r, c, tag);
        double v = 0;
        if (o.Popped >= Bubble.ball.MatchSize) v += 1000 * o.Targets + 40 * o.Dropped + 10 * o.Popped + 200;
        // A pair or more of its own kind is a pop waiting for the next bubble of that kind.
        else v += 25 * o.SameNeighbours + 30 * (o.Group - 1) - 3 * (6 - o.SameNeighbours);
        // Higher on the board is better for a shot that pops nothing: the board is cleared from the top.
        v -= 2 * r;
        return v;
    }
}
