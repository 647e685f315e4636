using System.Runtime.CompilerServices;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Board;

/// <summary>
/// A board cell or a launcher cell. A board cell records the bubble in it; the launcher cells
/// ("boxCatapult", "boxSecond", "boxFirst") move bubbles through the launcher queue every frame.
/// </summary>
public sealed class Grid : Component
{
    public const string LauncherCellName = "boxCatapult";
    public const string NextCellName = "boxSecond";
    public const string FirstCellName = "boxFirst";

    /// <summary>A bubble leaves the "boxFirst" cell once it is farther than this.</summary>
    public const float FirstCellReleaseDistance = 2f;

    /// <summary>True while the launcher can still receive a bubble; the lose rule reads it.</summary>
    public static bool stillHaveBalls { get => GameContext.Current.LauncherCanRefill; set => GameContext.Current.LauncherCanRefill = value; }

    private SceneObject? _busy;

    /// <summary>The bubble in this cell; none when free.</summary>
    public SceneObject? busy
    {
        get => _busy;
        set
        {
            var old = _busy;
            if (ReferenceEquals(old, value)) return;
            _busy = value;
            NoteChange();
            if (old is not null) CellsHolding.Release(old, this);
            if (value is not null) CellsHolding.Hold(value, this);
        }
    }

    // A cell written before it belongs to an object has no scene to tell.
    private void NoteChange()
    {
        if (SceneObject is { } o) o.Runtime.NoteChange();
    }

    public SceneObject? Busy
    {
        get => busy;
        set => busy = value;
    }

    /// <summary>Raised each time the next-bubble cell has asked for a new bubble. Set to null to drop every listener.</summary>
    public static Action? onCreateBall { get => GameContext.Current.BubbleAsked; set => GameContext.Current.BubbleAsked = value; }

    /// <summary>On the launcher cell: the next-bubble cell.</summary>
    public SceneObject? boxSecond;

    /// <summary>On the next-bubble cell: the launcher cell.</summary>
    public Transform? boxCatapult;

    /// <summary>Row index of the cell.</summary>
    public int x;

    /// <summary>Column index of the cell.</summary>
    public int y;

    private GamePlay? _winSource;

    private enum Role { Board, Launcher, Next, First }

    // The cell's role follows from its name; it is worked out again only when the name changes.
    private Role _role;
    private string? _roleName;

    private Role CurrentRole
    {
        get
        {
            var name = Name;
            if (!ReferenceEquals(name, _roleName))
            {
                _roleName = name;
                _role = name switch
                {
                    LauncherCellName => Role.Launcher,
                    NextCellName => Role.Next,
                    FirstCellName => Role.First,
                    _ => Role.Board,
                };
            }
            return _role;
        }
    }

    protected override void Start()
    {
        stillHaveBalls = true;
        // Only the three launcher cells have per-frame rules; a board cell just records its bubble,
        // so it leaves the per-frame list (its contact handlers and routines are unaffected).
        if (CurrentRole == Role.Board) Enabled = false;
        var holder = GamePlay.Instance;
        if (holder != null)
        {
            _winSource = holder;
            WinListeners.Of(holder).Cells.Add(this);
        }
    }

    protected override void OnDestroy()
    {
        if (_winSource is not null && WinListeners.Find(_winSource) is { } listeners) listeners.Cells.Remove(this);
        _winSource = null;
    }

    /// <summary>
    /// The cells of one holder told when its win begins, in the order they started, behind a single
    /// handler of the holder's <see cref="GamePlay.onWinBegin"/>. A board's 781 cells each adding
    /// their own handler would copy the holder's growing handler list once per cell.
    /// </summary>
    private sealed class WinListeners
    {
        private static readonly ConditionalWeakTable<GamePlay, WinListeners> ByHolder = new();

        // The listeners asked for last on this thread: a board's cells start one after the other, all
        // for one holder.
        [ThreadStatic] private static WinListeners? _recent;

        private readonly GamePlay _holder;

        // Room for a board's cells and the three launcher cells from the start, as they all listen.
        public readonly List<Grid> Cells = new(MeshRegister.PoolSize + 3);

        private WinListeners(GamePlay holder) => _holder = holder;

        public static WinListeners? Find(GamePlay holder) => ByHolder.TryGetValue(holder, out var l) ? l : null;

        public static WinListeners Of(GamePlay holder)
        {
            var recent = _recent;
            if (recent is not null && ReferenceEquals(recent._holder, holder)) return recent;
            if (!ByHolder.TryGetValue(holder, out var listeners))
            {
                listeners = new WinListeners(holder);
                ByHolder.Add(holder, listeners);
                holder.onWinBegin += listeners.Tell;
            }
            _recent = listeners;
            return listeners;
        }

        // As a handler list would, it tells the cells listening when the win begins: one that starts
        // listening meanwhile waits for the next time, one that stops is still told this time.
        private void Tell()
        {
            var cells = Cells.ToArray();
            foreach (var cell in cells) cell.OnWin();
        }
    }

    /// <summary>When the win begins, the launcher and next-bubble cells hand their bubble to the win routine.</summary>
    public void OnWin()
    {
        var role = CurrentRole;
        if (role != Role.Launcher && role != Role.Next) return;
        if (busy == null) return;
        var b = busy!.GetComponent<ball>();
        if (b == null) return;
        b.Win();
        busy = null;
    }

    protected override void Update()
    {
        var role = CurrentRole;
        if (busy == null)
        {
            if (role == Role.Launcher) TakeFromNextCell();
            else if (role == Role.Next) AskForNewBall();
            return;
        }

        if (role == Role.Launcher)
        {
            var b = busy!.GetComponent<ball>();
            if (b == null || b.setTarget || !b.ballShoot) busy = null;
        }
        else if (role == Role.First)
        {
            if (Vector3Distance(busy!.Transform.Position, Transform.Position) > FirstCellReleaseDistance) busy = null;
        }
    }

    /// <summary>The launcher cell takes the next bubble, which hops over; with none left and no moves, the launcher runs dry.</summary>
    private void TakeFromNextCell()
    {
        var second = boxSecond != null ? boxSecond!.GetComponent<Grid>() : null;
        var n = second != null ? second.busy : null;
        if (n != null)
        {
            BubbleMotion.StopDefault(n!);
            if (GameStateNow() == GameState.Win)
            {
                var b = n!.GetComponent<ball>();
                if (b != null) b.Win();
            }
            else
            {
                var hop = n!.GetComponent<bouncer>();
                if (hop != null) hop.bounceToCatapult(Transform.Position);
            }
            busy = n;
            second!.busy = null;
            stillHaveBalls = true;
        }
        else if (LevelData.limitAmount <= 0)
        {
            stillHaveBalls = false;
        }
    }

    /// <summary>The next-bubble cell asks the play controller for a new bubble while the level is being played or won.</summary>
    private void AskForNewBall()
    {
        var state = GameStateNow();
        if (state != GameState.Playing && state != GameState.Win && state != GameState.WaitForTarget2) return;
        var controller = Runtime.Objects.FindWithTag("MainCamera")?.GetComponent<mainscript>();
        if (controller == null) return;
        var p = state == GameState.Win && boxCatapult is not null ? boxCatapult.Position : Transform.Position;
        busy = controller.createFirstBall(p);
        if (busy != null)
        {
            if (state == GameState.Win)
            {
                var b = busy!.GetComponent<ball>();
                if (b != null) b.Win();
                busy = null;
            }
            else
            {
                BubbleMotion.Play(busy!, BubbleMotion.MoveFromLeft);
            }
        }
        onCreateBall?.Invoke();
    }

    private static GameState GameStateNow() => creatorBall.GameStateNow();

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector3.Distance(a, b);
}
