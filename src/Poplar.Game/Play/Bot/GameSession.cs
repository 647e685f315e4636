using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Scenes;

namespace Poplar.Game.Play.Bot;

/// <summary>What one player action did.</summary>
public sealed class ShotRecord
{
    public required ShotToken Input { get; init; }

    /// <summary>The cell [row, col] the fired bubble took; none for a swap or a bubble that took no cell.</summary>
    public (int Row, int Col)? Landed { get; set; }

    /// <summary>The cell the aim line predicted while the pointer was held; none when it showed none.</summary>
    public (int Row, int Col)? Predicted { get; set; }

    /// <summary>Bubbles that left the board by popping.</summary>
    public int Popped { get; set; }

    /// <summary>Bubbles that left the board by falling.</summary>
    public int Fell { get; set; }

    public int Score { get; set; }

    /// <summary>The moves the player had left as the action began (the win sequence spends what is left after it).</summary>
    public float MovesBefore { get; set; }

    /// <summary>Whether the action took effect: the bubble left the launcher, or the swap switch was there to press.</summary>
    public bool Fired { get; set; }

    public GameState State { get; set; }

    /// <summary>False when the board did not settle within the time-out; <see cref="Pending"/> names what was still under way.</summary>
    public bool Settled { get; set; } = true;

    public string? Pending { get; set; }

    /// <summary>The booster the fired bubble carried, or the one a booster action put into play; none otherwise.</summary>
    public BoostType? Booster { get; set; }

    /// <summary>Bubbles popped by sweeps (boosters, fire and thunder) during the action.</summary>
    public int Swept { get; set; }

    /// <summary>The level's target counter once the action has settled.</summary>
    public int Targets { get; set; }
}

/// <summary>
/// One level played headless through the same scene and input path as the window: the pointer is
/// pressed at the aim point, held so the aim line predicts, and released; the swap switch is pressed
/// where it stands on screen. Between actions the session runs frames until the board settles.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Distance of the pointer from the launcher's mouth for an aim given as an angle.</summary>
    public const float AngleAimDistance = 2.5f;

    /// <summary>Frames the pointer is held before release, so the aim line predicts the landing cell.</summary>
    public const int HoldFrames = 3;

    /// <summary>Game seconds the level-end sequences (win drop and window, lose window) are given.</summary>
    public const float EndSequenceTimeout = 30f;

    private readonly BoardTracker _tracker = new();
    private readonly SettleDetector _settle = new();
    private bool _winEnded;
    private double _gameOverAt = -1;

    private GameSession(IFrameHost host, int level, bool ownsHost)
    {
        Host = host;
        Level = level;
        _ownsHost = ownsHost;
    }

    private readonly bool _ownsHost;

    public IFrameHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    /// <summary>The level number being played.</summary>
    public int Level { get; }

    public List<ShotRecord> Shots { get; } = new();

    /// <summary>Wall milliseconds spent in the game's frames, in following the board, and in the settle test.</summary>
    public double StepMs { get; private set; }
    public double ObserveMs { get; private set; }
    public double SettleMs { get; private set; }

    /// <summary>Names of the conditions that kept the board from settling after the last action, if any.</summary>
    public string? LastPending { get; private set; }

    /// <summary>
    /// Starts level <paramref name="level"/>: the shipped file, or <paramref name="levelText"/> played
    /// under that number. The game has a runtime of its own, so its level settings start from their
    /// first-start defaults and a run depends only on its level, seed and actions, as in a fresh
    /// process, whatever else runs in this process.
    /// </summary>
    public static GameSession Start(int level, string? levelText, ulong seed, string? settingsFile, float settleTimeout = 30f)
    {
        var host = new HeadlessHost(seed: seed, settingsFile: settingsFile, strictErrors: false);
        var session = new GameSession(host, level, ownsHost: true);
        try
        {
            GameBoot.Prepare(host.Runtime);
            if (levelText is not null) host.Runtime.Resources.SetText(creatorBall.LevelPath(level), levelText);
            GameBoot.StartLevel(host.Runtime, level);
            host.Step();
            var holder = session.Game.StateHolder;
            if (holder != null) holder.onWinEnd += session.OnWinEnd;
            session._tracker.Reset(session);
            session.WaitSettled(settleTimeout);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>
    /// Follows the level the scene "game" of <paramref name="host"/> is playing now (it was started
    /// through the game's own screens), waiting for its board to settle. The host stays the caller's.
    /// </summary>
    public static GameSession Attach(IFrameHost host, int level, float settleTimeout = 30f)
    {
        var session = new GameSession(host, level, ownsHost: false);
        var holder = session.Game.StateHolder;
        if (holder != null)
        {
            holder.onWinEnd += session.OnWinEnd;
            if (holder.GameStatus == GameState.GameOver) session._gameOverAt = host.Runtime.Clock.TimeAsDouble;
        }
        session._tracker.Reset(session);
        session.WaitSettled(settleTimeout);
        return session;
    }

    private void OnWinEnd() => _winEnded = true;

    // ---- state ------------------------------------------------------------------------------

    /// <summary>
    /// The state of the game being played. The session reads it here rather than through the
    /// managers' statics, so it follows its own game whichever runtime is current on this thread.
    /// </summary>
    public GameContext Game => GameContext.For(Runtime);

    public mainscript? Controller => Game.PlayController;

    public creatorBall? Builder => Game.BoardBuilder;

    public GameState State => Game.StateHolder is { } holder ? holder.GameStatus : GameState.Playing;

    /// <summary>True once the level is won or lost and its end sequence has run.</summary>
    public bool Ended
    {
        get
        {
            ForgetResumedLoss();
            var s = State;
            if (s == GameState.BlockedGame) return true;
            if (_winEnded) return true;
            return _gameOverAt >= 0 && Runtime.Clock.TimeAsDouble >= _gameOverAt + LoseSequenceSeconds;
        }
    }

    /// <summary>True once the level is decided (won or lost), even while its end sequence still runs.</summary>
    public bool Decided
    {
        get
        {
            ForgetResumedLoss();
            return State is GameState.Win or GameState.GameOver or GameState.BlockedGame || _winEnded || _gameOverAt >= 0;
        }
    }

    /// <summary>How long the lose sequence runs before its window is up.</summary>
    private const double LoseSequenceSeconds = 1.5;

    /// <summary>The launcher cell, the bubble in it and the next bubble.</summary>
    public SceneObject? LauncherBubble => CellBubble(Grid.LauncherCellName);

    public SceneObject? NextBubble => CellBubble(Grid.NextCellName);

    private SceneObject? CellBubble(string name)
    {
        var cell = Runtime.Find(name);
        var g = cell != null ? cell.GetComponent<Grid>() : null;
        return g != null && g.busy != null ? g.busy : null;
    }

    /// <summary>Where the bubble ready to fire stands (the launcher's mouth).</summary>
    public Vector3 LauncherPosition
    {
        get
        {
            var b = Builder;
            if (b != null && b.cannon != null) return b.cannon.Transform.Position;
            var cell = Runtime.Find(Grid.LauncherCellName);
            return cell != null ? cell.Transform.Position : GameSceneLayout.CannonPosition;
        }
    }

    // ---- frames -----------------------------------------------------------------------------

    /// <summary>Runs one frame and follows the board.</summary>
    public void Frame()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Host.Step();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _tracker.Observe(this);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        StepMs += (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        ObserveMs += (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        if (_gameOverAt < 0 && State == GameState.GameOver) _gameOverAt = Runtime.Clock.TimeAsDouble;
    }

    /// <summary>
    /// Forgets a loss the level came back from: more moves bought on the continue window take it back
    /// into play. Checked on every look at the outcome, since frames may also run outside this session.
    /// </summary>
    private void ForgetResumedLoss()
    {
        if (_gameOverAt >= 0 && State is GameState.WaitAfterClose or GameState.Playing) _gameOverAt = -1;
    }

    /// <summary>Runs frames until the board is settled or the level is decided; false on the time-out.</summary>
    public bool WaitSettled(float timeout)
    {
        double end = Runtime.Clock.TimeAsDouble + timeout;
        int quiet = 0;
        while (true)
        {
            if (Decided) { LastPending = null; return true; }
            long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var pending = _settle.Pending(this);
            SettleMs += (System.Diagnostics.Stopwatch.GetTimestamp() - p0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            if (pending is null)
            {
                // Settled for two frames in a row: nothing starts again on the next frame.
                if (++quiet >= 2) { LastPending = null; return true; }
            }
            else quiet = 0;
            if (Runtime.Clock.TimeAsDouble >= end)
            {
                LastPending = pending ?? "board";
                if (_settle.Culprit is { } stuck) _settle.Stuck.Add(stuck);
                return false;
            }
            Frame();
        }
    }

    /// <summary>Runs the end sequence of a decided level; false on the time-out.</summary>
    public bool WaitEnded(float timeout = EndSequenceTimeout)
    {
        double end = Runtime.Clock.TimeAsDouble + timeout;
        while (!Ended)
        {
            if (Runtime.Clock.TimeAsDouble >= end) return false;
            Frame();
        }
        return true;
    }

    // ---- actions ----------------------------------------------------------------------------

    /// <summary>The world point a pointer aims at for an action.</summary>
    public Vector3 AimPointOf(ShotToken shot)
    {
        if (shot.Kind == ShotKind.Point) return new Vector3(shot.Point, 0f);
        double r = shot.Angle * Math.PI / 180.0;
        var from = LauncherPosition;
        return new Vector3(from.X + AngleAimDistance * (float)Math.Cos(r), from.Y + AngleAimDistance * (float)Math.Sin(r), 0f);
    }

    /// <summary>Plays one action through the input path and waits for the board to settle.</summary>
    public ShotRecord Play(ShotToken shot, float settleTimeout)
    {
        var record = new ShotRecord { Input = shot, MovesBefore = Game.LimitAmountDisplay };
        bool aims = shot.Kind is ShotKind.Angle or ShotKind.Point;
        var fired = aims ? LauncherBubble : null;
        int sweptBefore = SweptSoFar;
        _tracker.Begin(this, fired);
        if (shot.Kind == ShotKind.Swap) record.Fired = PressSwapSwitch();
        else if (shot.Kind == ShotKind.Use)
        {
            record.Fired = PressBoosterButton(shot.Boost);
            if (record.Fired) record.Booster = shot.Boost;
        }
        else
        {
            var carried = fired != null ? fired.GetComponent<ball>() : null;
            if (carried != null && carried.CarriedBoost != BoostType.None) record.Booster = carried.CarriedBoost;
            var at = AimPointOf(shot);
            Host.PointerDown(at);
            for (int i = 0; i < HoldFrames; i++) Frame();
            record.Predicted = PredictedCell();
            Host.PointerUp(at);
            Frame();
            record.Fired = WaitFired(fired);
        }
        record.Settled = WaitSettled(settleTimeout);
        record.Pending = LastPending;
        // A decided level still lets the shot's own pops and falls finish counting.
        if (Decided) WaitEnded();
        record.Landed = _tracker.Landed;
        record.Popped = _tracker.Popped;
        record.Fell = _tracker.Fell;
        record.Score = Game.Score;
        record.Swept = SweptSoFar - sweptBefore;
        record.Targets = Controller is { } controller ? controller.TargetCounter : 0;
        record.State = State;
        _tracker.End();
        Shots.Add(record);
        return record;
    }

    /// <summary>Game seconds a released bubble may take to leave the launcher (it holds 0.13 s first).</summary>
    public const float FireTimeout = 0.5f;

    /// <summary>Runs frames until the released bubble flies; false when it stays (the release fired nothing).</summary>
    private bool WaitFired(SceneObject? bubble)
    {
        if (bubble == null) return false;
        double end = Runtime.Clock.TimeAsDouble + FireTimeout;
        while (true)
        {
            var b = bubble.GetComponent<ball>();
            if (!bubble.IsAlive || b == null || b.launched || b.setTarget || !ReferenceEquals(LauncherBubble, bubble)) return true;
            if (Decided || Runtime.Clock.TimeAsDouble >= end) return false;
            Frame();
        }
    }

    /// <summary>Holds the pointer at a world point for the aim line to predict, without firing, and reads the prediction.</summary>
    public (int Row, int Col)? Preview(Vector3 aim)
    {
        Host.PointerDown(aim);
        for (int i = 0; i < HoldFrames; i++) Frame();
        return PredictedCell();
    }

    /// <summary>
    /// The aim point the game takes for an action: the pointer placed at <see cref="AimPointOf"/>, read
    /// back through the camera as the aim point reads it, and turned up to the aim point's lowest angle.
    /// </summary>
    public Vector2? GameAimOf(ShotToken shot)
    {
        var line = Game.AimLine;
        var camera = Camera.Main(Runtime);
        if (line == null || line.MousePoint == null || camera == null) return null;
        return GameAimOf(shot, camera, line.MousePoint.SceneObject.GetComponent<AimPoint>());
    }

    private Vector2 GameAimOf(ShotToken shot, Camera camera, AimPoint? aimPoint)
    {
        // The main camera both ways, as the host places the pointer and the aim point reads it.
        var pointer = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(AimPointOf(shot)));
        var p = new Vector2(pointer.X, pointer.Y);
        if (aimPoint == null) return p;
        var o = aimPoint.origin != null ? aimPoint.origin.Position : Vector3.Zero;
        return AimPoint.LimitAim(new Vector2(o.X, o.Y), p, aimPoint.minimumAngle);
    }

    /// <summary>
    /// The cell the aim line would predict for an action, found at once by the aim line itself and
    /// with the game left exactly as it was: no frame runs and nothing random is drawn.
    /// </summary>
    public (int Row, int Col)? PredictWithoutPlaying(ShotToken shot)
    {
        var line = Game.AimLine;
        if (line == null || GameAimOf(shot) is not Vector2 aim) return null;
        var cell = line.PredictFor(aim);
        var g = cell != null ? cell.GetComponent<Grid>() : null;
        return g != null ? (g.x, g.y) : null;
    }

    /// <summary>
    /// <see cref="PredictWithoutPlaying"/> for many actions at once over the board as it stands: the aim
    /// line maps the bubbles once for all of them. <paramref name="cells"/> gets one cell (or none) per action.
    /// </summary>
    public void PredictWithoutPlaying(ReadOnlySpan<ShotToken> shots, Span<(int Row, int Col)?> cells)
    {
        if (cells.Length < shots.Length) throw new ArgumentException("One cell per action is needed.", nameof(cells));
        var line = Game.AimLine;
        var camera = Camera.Main(Runtime);
        if (line == null || line.MousePoint == null || camera == null)
        {
            cells[..shots.Length].Clear();
            return;
        }
        if (_aims.Length < shots.Length)
        {
            _aims = new Vector2[shots.Length];
            _aimed = new Grid?[shots.Length];
            _aimedShots = new ShotToken[shots.Length];
            _aimsFor = -1;
        }
        var aimPoint = line.MousePoint.SceneObject.GetComponent<AimPoint>();
        // The aim points of a sweep stay as they are from shot to shot while the launcher, the camera and
        // the aim point's limits do: worked out again only when one of those or the actions changed.
        Span<float> from = stackalloc float[AimInputCount];
        AimInputs(camera, aimPoint, from);
        if (_aimsFor != shots.Length || !SameBits(from, _aimsFrom) || !shots.SequenceEqual(_aimedShots.AsSpan(0, shots.Length)))
        {
            for (int i = 0; i < shots.Length; i++) _aims[i] = GameAimOf(shots[i], camera, aimPoint);
            shots.CopyTo(_aimedShots);
            from.CopyTo(_aimsFrom);
            _aimsFor = shots.Length;
        }
        line.PredictCells(_aims.AsSpan(0, shots.Length), _aimed.AsSpan(0, shots.Length));
        for (int i = 0; i < shots.Length; i++)
        {
            var g = _aimed[i];
            cells[i] = g != null ? (g.x, g.y) : null;
        }
    }

    private Vector2[] _aims = [];
    private Grid?[] _aimed = [];

    /// <summary>The actions <see cref="_aims"/> were worked out for (the first <see cref="_aimsFor"/>, or none when -1), and from what.</summary>
    private ShotToken[] _aimedShots = [];
    private int _aimsFor = -1;
    private readonly float[] _aimsFrom = new float[AimInputCount];

    private const int AimInputCount = 15;

    /// <summary>
    /// Everything <see cref="GameAimOf(ShotToken, Camera, AimPoint?)"/> reads besides the action: the
    /// launcher, the camera's place, size and screen, and the aim point's origin and lowest angle.
    /// </summary>
    private void AimInputs(Camera camera, AimPoint? aimPoint, Span<float> into)
    {
        var launcher = LauncherPosition;
        var at = camera.Transform.Position;
        var screen = Runtime.Screen;
        var origin = aimPoint?.origin != null ? aimPoint.origin.Position : Vector3.Zero;
        into[0] = launcher.X;
        into[1] = launcher.Y;
        into[2] = launcher.Z;
        into[3] = at.X;
        into[4] = at.Y;
        into[5] = at.Z;
        into[6] = camera.HalfWidth;
        into[7] = camera.HalfHeight;
        into[8] = screen.Width;
        into[9] = screen.Height;
        into[10] = aimPoint is null ? 0f : 1f;
        into[11] = origin.X;
        into[12] = origin.Y;
        into[13] = origin.Z;
        into[14] = aimPoint?.minimumAngle ?? 0f;
    }

    /// <summary>Whether two lists of numbers hold the very same bits (so a zero's sign counts and a NaN matches itself).</summary>
    private static bool SameBits(ReadOnlySpan<float> a, ReadOnlySpan<float> b) =>
        System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(a).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(b));

    /// <summary>The cell under the aim line's prediction (<see cref="creatorBall.targetBall"/>), if any.</summary>
    public (int Row, int Col)? PredictedCell()
    {
        var b = Builder;
        if (b == null || b.targetBall == null) return null;
        var g = b.targetBall.GetComponent<Grid>();
        return g != null ? (g.x, g.y) : null;
    }

    /// <summary>Presses and releases the swap switch where it stands on screen.</summary>
    public bool PressSwapSwitch()
    {
        var change = SwapSwitch();
        if (change is null) return false;
        var rect = change.GetComponent<RectTransform>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Host.PointerAtScreen(centre);
        Host.Input.Down = true;
        for (int i = 0; i < 2; i++) Frame();
        Host.Input.Down = false;
        Frame();
        return true;
    }

    /// <summary>Bubbles popped by sweeps on this board so far.</summary>
    private int SweptSoFar => Builder != null ? Builder.sweptBubbles : 0;

    /// <summary>
    /// Presses and releases the button of booster <paramref name="boost"/> where it stands on screen;
    /// true when that spent one from stock (the booster went into play).
    /// </summary>
    public bool PressBoosterButton(BoostType boost)
    {
        var button = BoosterButtonOf(boost);
        var inventory = Meta.PlayerInventory.Instance;
        if (button == null || inventory == null) return false;
        int before = inventory.GetBoostCount(boost);
        if (!PressOnScreen(button)) return false;
        return inventory.GetBoostCount(boost) < before;
    }

    /// <summary>The booster's button on the play screen, or none.</summary>
    public SceneObject? BoosterButtonOf(BoostType boost)
    {
        var canvas = Runtime.Find("Canvas");
        if (canvas == null) return null;
        var buttons = new List<Meta.BoosterButton>();
        canvas.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.boostType == boost) return b.SceneObject;
        return null;
    }

    /// <summary>Presses and releases the pointer on the centre of an interface object.</summary>
    private bool PressOnScreen(SceneObject target)
    {
        var rect = target.GetComponent<RectTransform>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        Host.PointerAtScreen(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
        Host.Input.Down = true;
        for (int i = 0; i < 2; i++) Frame();
        Host.Input.Down = false;
        Frame();
        return true;
    }

    /// <summary>
    /// Sets the player's stock before the first action: booster counts by their names, and "Gems"
    /// and "Lifes" (see <see cref="StockList"/>).
    /// </summary>
    public void SetStock(IReadOnlyDictionary<string, int> stock)
    {
        var inventory = Meta.PlayerInventory.Instance;
        if (inventory == null) return;
        foreach (var (name, count) in stock)
        {
            if (name == StockList.Gems) inventory.Gems = count;
            else if (name == StockList.Lifes) inventory.Lifes = count;
            else if (ShotToken.TryParseBooster(name, out var boost)) inventory.SetBoostCount(boost, count);
        }
        Runtime.Settings.Save();
        Frame();
    }

    private SceneObject? SwapSwitch()
    {
        var canvas = Runtime.Find("Canvas");
        var t = canvas != null ? canvas.Transform.Find(Aim.Button.SwitchName) : null;
        return t?.SceneObject;
    }

    // ---- reading the board --------------------------------------------------------------------

    /// <summary>A bubble standing in a board cell.</summary>
    public readonly record struct BoardBubble(int Row, int Col, BallColor Kind, string Tag, Vector3 Position, SceneObject Object);

    /// <summary>Every occupied board cell, row by row.</summary>
    public List<BoardBubble> Board()
    {
        var list = new List<BoardBubble>();
        var b = Builder;
        if (b == null) return list;
        var grid = b.matrixGrid;
        for (int r = 0; r < grid.GetLength(0); r++)
            for (int c = 0; c < grid.GetLength(1); c++)
            {
                var cell = grid[r, c];
                if (cell == null) continue;
                var o = cell.busy;
                if (!BoardTracker.OnBoard(o)) continue;
                var look = o!.GetComponent<Creatures.ColorBallScript>();
                list.Add(new BoardBubble(r, c, look != null ? look.mainColor : 0, o.Tag, o.Transform.Position, o));
            }
        return list;
    }

    /// <summary>The kind of a bubble (its look's main colour), or none.</summary>
    public static BallColor? KindOf(SceneObject? o)
    {
        if (o == null) return null;
        var look = o!.GetComponent<Creatures.ColorBallScript>();
        return look != null ? look.mainColor : null;
    }

    public void Dispose()
    {
        if (_ownsHost && Host is IDisposable owned) owned.Dispose();
    }
}
