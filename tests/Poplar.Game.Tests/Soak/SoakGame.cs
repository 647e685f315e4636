using System.Numerics;
using System.Text;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;
using Poplar.Game.Scenes;
using Poplar.Game.Tests.Board;
using Poplar.Game.Tests.Bubbles;

namespace Poplar.Game.Tests.Soak;

/// <summary>
/// One level played headless through the real input path: the pointer is pressed below the board
/// at an aim point toward an upward angle, held so the aim line predicts, and released. After each
/// shot the game runs until the board has settled (or the level is decided) and then the board and
/// the running numbers are checked. Every broken rule is collected with the shot it followed.
/// </summary>
internal sealed class SoakGame : IDisposable
{
    /// <summary>Distance of the aim point from the launcher's mouth.</summary>
    public const float AimDistance = 2.5f;

    /// <summary>Frames the pointer is held, so the aim line predicts the landing cell.</summary>
    public const int HoldFrames = 3;

    /// <summary>Game seconds a shot may take to settle; beyond it the game counts as hung.</summary>
    public const float SettleTimeout = 20f;

    /// <summary>Game seconds the end of a decided level may take (win drop and window, lose window).</summary>
    public const float EndTimeout = 30f;

    private readonly Random _aim;
    private readonly StringBuilder _faults = new();
    private int _lastScore;
    private int _lastTargets;
    private int _shots;
    private bool _winEnded;
    private int _launches;

    public SoakGame(int level, int seed)
    {
        Level = level;
        Host = new HeadlessHost((ulong)seed, strictErrors: false);
        _aim = new Random(seed * 7919 + level);
        GameBoot.Prepare(Host.Runtime);
        GameBoot.StartLevel(Host.Runtime, level);
        Host.Step();
        if (GamePlay.Instance != null) GamePlay.Instance.onWinEnd += () => _winEnded = true;
        ball.onBallLaunched += () => _launches++;
        if (!WaitSettled()) Fault($"the level did not come to rest after loading ({Pending()})");
        MoveLimit = (int)LevelData.limitAmountDisplay;
        Check("start");
    }

    public int Level { get; }
    public HeadlessHost Host { get; }
    public int MoveLimit { get; }
    public int Shots => _shots;

    public string Faults => _faults.ToString();

    public static GameState State => GamePlay.Status;

    public bool Decided => State is GameState.Win or GameState.GameOver or GameState.BlockedGame || _winEnded || LoseWindowOpen;

    public bool Won => _winEnded || State == GameState.Win;

    private bool LoseWindowOpen
    {
        get
        {
            var canvas = Host.Runtime.Find(GamePlay.CanvasName);
            var window = canvas?.Transform.Find(GamePlay.MenuPreGameOverName);
            return window != null && window.SceneObject.ActiveSelf;
        }
    }

    private bool WinWindowOpen
    {
        get
        {
            var canvas = Host.Runtime.Find(GamePlay.CanvasName);
            var window = canvas?.Transform.Find(GamePlay.MenuCompleteName);
            return window != null && window.SceneObject.ActiveSelf;
        }
    }

    private void Fault(string what)
    {
        _faults.Append("level ").Append(Level).Append(", after shot ").Append(_shots).Append(": ").Append(what).Append('\n');
    }

    // ---- playing -----------------------------------------------------------------------------

    /// <summary>Plays up to <paramref name="maxShots"/> shots or until the level is decided, then lets its end run.</summary>
    public void Play(int maxShots)
    {
        for (int i = 0; i < maxShots && !Decided && _faults.Length == 0; i++) Shoot();
        if (_faults.Length > 0) return;
        if (Decided) FinishEnd();
    }

    private ball? LauncherBubble()
    {
        var cell = creatorBall.Instance?.ballcurrentShoot;
        var busy = cell?.busy;
        return busy == null ? null : busy.GetComponent<ball>();
    }

    private Vector3 LauncherMouth()
    {
        var b = creatorBall.Instance;
        if (b?.cannon != null) return b.cannon.Transform.Position;
        return GameSceneLayout.CannonPosition;
    }

    /// <summary>One shot through the pointer; a shot that does not leave the launcher is a fault.</summary>
    public void Shoot()
    {
        float movesBefore = LevelData.limitAmountDisplay;
        var bubble = LauncherBubble();
        if (bubble == null || !bubble.newBall)
        {
            Fault($"no bubble ready in the launcher while playing ({Pending()})");
            return;
        }
        double angle = (15 + _aim.NextDouble() * 150) * Math.PI / 180.0;
        var mouth = LauncherMouth();
        var at = new Vector3(mouth.X + AimDistance * (float)Math.Cos(angle), mouth.Y + AimDistance * (float)Math.Sin(angle), 0f);
        Host.PointerDown(at);
        for (int i = 0; i < HoldFrames; i++) Frame();
        Host.PointerUp(at);
        Frame();
        _shots++;
        _launches = 0;
        double leaveBy = Host.Clock.TimeAsDouble + 0.5;
        bool left;
        while (!(left = !bubble.SceneObject.IsAlive || bubble.launched || bubble.setTarget || Decided) && Host.Clock.TimeAsDouble < leaveBy) Frame();
        if (left && !Decided && movesBefore - LevelData.limitAmountDisplay != 1f)
            Fault($"the launch took the moves from {movesBefore} to {LevelData.limitAmountDisplay}");
        if (!left)
        {
            Fault($"the released bubble did not leave the launcher (aim {at})");
            return;
        }
        if (!WaitSettled())
        {
            Fault($"the board did not settle within {SettleTimeout} s ({Pending()})");
            return;
        }
        // A won level turns the moves left into bubbles thrown out of the launcher.
        float movesAfter = LevelData.limitAmountDisplay;
        if (!Won && movesBefore - movesAfter != 1f) Fault($"moves went from {movesBefore} to {movesAfter} on one shot");
        if (_launches != 1) Fault($"one release raised the launch event {_launches} times");
        Check("settle");
    }

    /// <summary>Called after every frame the driver runs; a diagnostic hook.</summary>
    public Action<SoakGame>? AfterFrame { get; set; }

    private void Frame()
    {
        var builder = creatorBall.Instance;
        bool fallCheckDue = builder != null && builder.ballDestroy != BallDestroyType.None;
        bool rounded = LevelData.mode == ModeGame.Rounded;
        if (fallCheckDue) CollectDeadEntries(builder!, _deadBeforeFallCheck);
        if (fallCheckDue && rounded) CollectBoardCells(builder!, _cellsBeforeFallCheck);
        Host.Step();
        // On a rounded board the border check comes after the fall check's drop, so a bubble it pops
        // can leave others cut off until the next fall check, which only a later pop arms; until
        // then the emptied cells still count as holding.
        if (fallCheckDue && rounded && builder!.ballDestroy == BallDestroyType.None)
        {
            _poppedByBorderCheck.Clear();
            foreach (var (b, cell) in _cellsBeforeFallCheck)
                if ((Gone(b) || b.destroyed) && !b.falling) _poppedByBorderCheck.Add(cell);
        }
        // The fall check clears the dead entries out of the board list; none that was dead before it may be left.
        if (fallCheckDue && builder!.ballDestroy == BallDestroyType.None && _deadBeforeFallCheck.Count > 0)
        {
            foreach (var b in builder.CreatedBalls)
                if (_deadBeforeFallCheck.Contains(b)) { Fault("a destroyed bubble is still in the board list after the fall check"); break; }
        }
        if (builder == null || builder.ballDestroy == BallDestroyType.None) _deadBeforeFallCheck.Clear();
        AfterFrame?.Invoke(this);
    }

    /// <summary>The cells of the board bubbles while a fall check is due, and those the border check emptied after it.</summary>
    private readonly List<(ball, Grid)> _cellsBeforeFallCheck = new();
    private readonly List<Grid> _poppedByBorderCheck = new();

    private static void CollectBoardCells(creatorBall builder, List<(ball, Grid)> into)
    {
        into.Clear();
        var grid = builder.matrixGrid;
        for (int r = 0; r < grid.GetLength(0); r++)
            for (int c = 0; c < grid.GetLength(1); c++)
            {
                var cell = grid[r, c];
                var b = cell?.busy?.GetComponent<ball>();
                if (b != null && !b.destroyed && !b.falling) into.Add((b, cell!));
            }
    }

    /// <summary>Board list entries whose bubble is gone, collected while a fall check is due.</summary>
    private readonly HashSet<ball> _deadBeforeFallCheck = new(ReferenceEqualityComparer.Instance);

    private static void CollectDeadEntries(creatorBall builder, HashSet<ball> into)
    {
        foreach (var b in builder.CreatedBalls)
            if (b is not null && Gone(b)) into.Add(b);
    }

    /// <summary>Whether the entry's bubble or its object has been destroyed.</summary>
    private static bool Gone(ball b) => b == null || !b.SceneObject.IsAlive;

    /// <summary>Runs frames until nothing is under way for two frames in a row, or the level is decided.</summary>
    public bool WaitSettled()
    {
        double end = Host.Clock.TimeAsDouble + SettleTimeout;
        int quiet = 0;
        while (true)
        {
            if (Decided) return true;
            if (Pending() == null) { if (++quiet >= 2) return true; }
            else quiet = 0;
            if (Host.Clock.TimeAsDouble >= end) return false;
            Frame();
        }
    }

    private (Vector3, Quaternion)? _lastPose;

    /// <summary>What is still under way after a shot, or null when the board is at rest.</summary>
    public string? Pending()
    {
        var main = mainscript.Instance;
        var builder = creatorBall.Instance;
        if (main == null || builder == null) return "scene";
        if (main.checkBall != null) return "match test";
        if (builder.ballDestroy != BallDestroyType.None) return "fall check";
        foreach (var b in Host.Runtime.Objects.FindAll<ball>())
        {
            if (b.destroyed || !b.SceneObject.IsAlive) continue;
            if (b.setTarget) return "bubble in flight " + b.SceneObject.Name;
            if (b.FlyingToCounter) return "target flying to the counter " + b.SceneObject.Name;
            if (b.findMesh || b.stopedBall) return "landing " + b.SceneObject.Name;
            if (b.falling && b.Transform.Position.Y > -6f) return "bubble falling " + b.SceneObject.Name;
        }
        var meshes = Host.Runtime.Find(creatorBall.MeshesObjectName);
        if (meshes != null)
        {
            var pose = (meshes.Transform.Position, meshes.Transform.Rotation);
            bool moved = _lastPose != pose;
            _lastPose = pose;
            if (moved) return "board moving";
        }
        var launcher = LauncherBubble();
        if (launcher == null)
        {
            if (LevelData.limitAmount > 0) return "next bubble";
            if (State == GameState.Playing) return "lose check";
        }
        else
        {
            var hop = launcher.GetComponent<bouncer>();
            if (hop != null && hop.moving) return "next bubble hop";
            if (!launcher.newBall && !launcher.launched) return "next bubble not ready";
        }
        return null;
    }

    /// <summary>Lets a decided level run its end sequence and checks how it ended.</summary>
    private void FinishEnd()
    {
        bool ended = Host.RunUntil(() => _winEnded || LoseWindowOpen || State == GameState.BlockedGame, EndTimeout);
        CheckErrors("end");
        if (!ended)
        {
            Fault($"the decided level did not finish its end sequence (state {State})");
            return;
        }
        if (_winEnded && !WinWindowOpen) Fault("the win sequence ended without the level-complete window");
        if (_shots > MoveLimit) Fault($"{_shots} shots were played on a limit of {MoveLimit} moves");
    }

    // ---- checks ------------------------------------------------------------------------------

    private void CheckErrors(string when)
    {
        var rt = Host.Runtime;
        if (rt.ErrorCount > 0) Fault($"{when}: {rt.ErrorCount} error(s) in game code; the first: {rt.FirstError}");
    }

    /// <summary>The rules that hold whenever the board is at rest.</summary>
    public void Check(string when)
    {
        CheckErrors(when);
        var builder = creatorBall.Instance;
        var main = mainscript.Instance;
        if (builder == null || main == null)
        {
            Fault("the scene lost its builder or its controller");
            return;
        }

        // Board list and cells agree.
        var cellOf = new Dictionary<SceneObject, Grid>();
        var grid = builder.matrixGrid;
        for (int r = 0; r < grid.GetLength(0); r++)
            for (int c = 0; c < grid.GetLength(1); c++)
            {
                var cell = grid[r, c];
                var o = cell?.busy;
                if (o == null || !o.IsAlive) continue;
                if (cellOf.TryGetValue(o, out var other))
                    Fault($"{o.Name} is the bubble of two cells, ({other.x}, {other.y}) and ({r}, {c})");
                else cellOf[o] = cell!;
            }

        var seen = new HashSet<ball>();
        foreach (var b in builder.CreatedBalls)
        {
            // A bubble whose object is gone may stay in the board list until the next fall check,
            // which clears such entries out (every walk over the list skips them until then); the
            // frame loop checks that it does (see Frame).
            if (b == null || !b.SceneObject.IsAlive) continue;
            if (!seen.Add(b)) Fault($"{b.SceneObject.Name} is in the board list twice");
            if (b.destroyed || b.falling) Fault($"{b.SceneObject.Name} is in the board list but popped or falling");
            if (!cellOf.ContainsKey(b.SceneObject)) Fault($"{b.SceneObject.Name} ({b.SceneObject.Tag}) is in the board list but no cell holds it");
        }

        foreach (var (o, cell) in cellOf)
        {
            var b = o.GetComponent<ball>();
            // A collected target keeps its cell's link for the 0.6 s of its flight to the counter and
            // leaves the board list at its start; the link reads as free once the flight ends.
            // A landing shot takes its cell one physics step before it joins the board list; a level
            // decided by the moves running out may be checked in between.
            if (b == null || b.destroyed || b.falling || b.FlyingToCounter || b.stopedBall) continue;
            if (!seen.Contains(b)) Fault($"cell ({cell.x}, {cell.y}) holds {o.Name}, which is not in the board list");
        }

        CheckHeld(builder, cellOf);

        // Running numbers. Every bubble touching the top border is a target of an upright level,
        // shots that land in the top row too, so the counter itself may pass the total; the label
        // shows it clamped, and reaching the total wins.
        string shown = mainscript.TargetText(main.TargetCounter, main.TotalTargets);
        string? label = TextManager.instance?.FindTextManager(mainscript.TargetLabel)?.GetText?.Text;
        if (label != null && main.TargetCounter > 0 && label != shown) Fault($"target label shows {label} for {main.TargetCounter} of {main.TotalTargets}");
        if (main.TotalTargets > 0 && main.TargetCounter >= main.TotalTargets && !(Won || State == GameState.ShowAdAfterWin || WinWindowOpen))
            Fault($"target counter {main.TargetCounter} reached the total {main.TotalTargets} but the level is not won (state {State})");
        if (main.TargetCounter < _lastTargets) Fault($"target counter went down from {_lastTargets} to {main.TargetCounter}");
        _lastTargets = main.TargetCounter;
        if (mainscript.score < _lastScore) Fault($"score went down from {_lastScore} to {mainscript.score}");
        _lastScore = mainscript.score;
        if (LevelData.limitAmountDisplay < 0) Fault($"moves left below zero: {LevelData.limitAmountDisplay}");
    }

    /// <summary>
    /// No board bubble is left hanging: each is joined through neighbouring cells to the anchor. On a
    /// rounded board the cells the border check emptied after the last fall check still join, since
    /// what hangs from them only falls at the next one.
    /// </summary>
    private void CheckHeld(creatorBall builder, Dictionary<SceneObject, Grid> cellOf)
    {
        if (Decided) return;
        var board = new Dictionary<SceneObject, Vector3>();
        foreach (var b in builder.CreatedBalls)
        {
            if (b == null || !b.SceneObject.IsAlive || !cellOf.TryGetValue(b.SceneObject, out var cell)) continue;
            board[b.SceneObject] = cell.Transform.Position;
        }
        if (board.Count == 0) return;
        var bridges = new HashSet<SceneObject>();
        foreach (var cell in _poppedByBorderCheck)
            if (cell != null && cell.SceneObject.IsAlive && !board.ContainsKey(cell.SceneObject) && bridges.Add(cell.SceneObject))
                board[cell.SceneObject] = cell.Transform.Position;
        bool rounded = LevelData.mode == ModeGame.Rounded;
        var queue = new Queue<SceneObject>();
        var held = new HashSet<SceneObject>();
        foreach (var (o, _) in board)
        {
            if (bridges.Contains(o)) continue;
            bool anchor = rounded ? o.Tag == "centerball" : cellOf[o].x == 0;
            if (anchor && held.Add(o)) queue.Enqueue(o);
        }
        // Neighbouring cells are one cell width apart; allow for rounding and the turned board.
        float reach = builder.box_width > 0 ? builder.box_width * 1.2f : 0.7f;
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            var p = board[o];
            foreach (var (n, q) in board)
            {
                if (held.Contains(n)) continue;
                if (Vector3.Distance(p, q) <= reach) { held.Add(n); queue.Enqueue(n); }
            }
        }
        foreach (var (o, p) in board)
        {
            if (held.Contains(o) || bridges.Contains(o)) continue;
            var cell = cellOf[o];
            Fault($"{o.Name} ({o.Tag}) in cell ({cell.x}, {cell.y}) at {p} hangs unheld after the fall check");
        }
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
