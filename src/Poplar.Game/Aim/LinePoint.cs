using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;

namespace Poplar.Game.Aim;

/// <summary>What one shape found by a dot's probe says: passed over, touched, or a stop with no touch.</summary>
internal enum ProbeAnswer : byte { Passes, Touches, Stops }

/// <summary>
/// One dot of the aim line: its contact probe, the choice of the landing cell, and its own small
/// crawl toward the next dot.
/// </summary>
public sealed class LinePoint : Component
{
    /// <summary>Largest radius of the contact probe.</summary>
    public const float maxRadius = 0.23f;

    /// <summary>Radius of the probe that looks for a free cell around the touching dot.</summary>
    public const float CellProbeRadius = 0.15f;

    /// <summary>Mask of the cell layer.</summary>
    public const int CellMask = 1 << Layers.Mesh;

    /// <summary>The object whose contact stops the prediction at the top of the board.</summary>
    public const string TopBorderName = "TopBorder";

    /// <summary>Start and next point closer than this count as one: the dot has nowhere to crawl.</summary>
    public const float SamePointTolerance = 0.00001f;

    /// <summary>Speed of the dot's own crawl, world units per second.</summary>
    public float speed = 1.25f;

    /// <summary>Where the crawl starts.</summary>
    public Vector2 startPoint
    {
        get => _startPoint;
        set { _startPoint = value; StopWaiting(); }
    }

    /// <summary>Where the crawl heads.</summary>
    public Vector2 nextPoint
    {
        get => _nextPoint;
        set { _nextPoint = value; StopWaiting(); }
    }

    private Vector2 _startPoint, _nextPoint;

    /// <summary>Copied from the aim line when the dot is made.</summary>
    public Transform? EndBar;

    /// <summary>Radius of the contact probe.</summary>
    public float radius = maxRadius;

    /// <summary>The next-bubble cell, whose bubble the probe ignores.</summary>
    public SceneObject? boxSecond;

    protected override void Awake() => radius = maxRadius;

    protected override void Start()
    {
        var w0 = DrawLine.waypoints[0];
        Transform.Position = new Vector3(w0.X, w0.Y, 0f);
        radius = maxRadius;
        boxSecond = Runtime.Find(Grid.NextCellName);
    }

    protected override void Update()
    {
        var look = Look();
        if (Vector2.Distance(startPoint, nextPoint) < SamePointTolerance)
        {
            if (look is not null)
            {
                look.Enabled = false;
                WaitHidden(look);
            }
            return;
        }
        var at = Transform.Position.XY();
        // A hidden dot shows nothing wherever it crawls, and the aim line places it afresh (position,
        // crawl and on/off state) in the frame that shows it again: most frames nobody aims. Its crawl
        // still counts where it would reach the end bar and switch the dot off. Until then it stands
        // still, and the aim line and the end bar stand where the scene placed them, so the next
        // frames would skip it in the same way: it waits as a dot with nowhere to crawl does.
        if (look is { Enabled: false } && CrawlStaysBelowEndBar(at))
        {
            WaitHidden(look);
            return;
        }
        var moved = MoveTowards(at, nextPoint, speed * Time.DeltaTime);
        Transform.Position = new Vector3(moved.X, moved.Y, 0f);
        if (EndBar != null) SceneObject.SetActive(moved.Y < EndBar.Position.Y);
        if (moved == nextPoint) Transform.Position = new Vector3(startPoint.X, startPoint.Y, 0f);
    }

    /// <summary>
    /// Whether every point the crawl from <paramref name="at"/> can pass (toward the next point, and
    /// again from the start point) lies below the end bar, so the crawl keeps the dot switched on.
    /// </summary>
    private bool CrawlStaysBelowEndBar(Vector2 at) =>
        EndBar == null || MathF.Max(at.Y, MathF.Max(startPoint.Y, nextPoint.Y)) < EndBar.Position.Y;

    /// <summary>
    /// A hidden dot with nowhere to crawl, or whose crawl stays below the end bar, does nothing frame
    /// after frame, which is the state the dots are left in once nobody aims: it leaves the per-frame
    /// calls until its picture shows again or goes, it is switched off, or it is given new points (the
    /// aim line does all of these when it places the dot).
    /// </summary>
    private void WaitHidden(SpriteRenderer look)
    {
        if (!ReferenceEquals(_waitingOn, look))
        {
            StopWaiting();
            _onShownOrGone ??= StopWaiting;
            look.ShownOrGone += _onShownOrGone;
            _waitingOn = look;
        }
        HoldUpdate();
    }

    /// <summary>Takes the dot back into the per-frame calls after <see cref="WaitHidden"/>.</summary>
    private void StopWaiting()
    {
        var look = _waitingOn;
        if (look is null) return;
        look.ShownOrGone -= _onShownOrGone;
        _waitingOn = null;
        if (IsAlive) ReleaseUpdate();
    }

    private SpriteRenderer? _waitingOn;

    /// <summary>Whether the dot has left the per-frame calls until its picture shows or it is given new points.</summary>
    internal bool WaitingHidden => _waitingOn is not null;
    private Action? _onShownOrGone;

    protected override void OnDestroy() => StopWaiting();

    // The dot's picture, looked up once: every frame tells whether the dot is shown.
    private SpriteRenderer? _look;

    private SpriteRenderer? Look()
    {
        if (_look is null || !_look.IsAlive) _look = GetComponent<SpriteRenderer>();
        return _look;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= maxStep || length == 0f) return to;
        return from + d / length * maxStep;
    }

    /// <summary>What the last probe found, kept so a probe each frame makes no garbage.</summary>
    private readonly List<Collider2D> _found = new(32);

    /// <summary>
    /// Whether a probe circle of <see cref="radius"/> around <paramref name="other"/> touches a bubble
    /// that counts, or the top (see <see cref="Touches"/>).
    /// </summary>
    public bool ScanBall(Transform other) => Touches(other.Position.XY());

    /// <summary>
    /// Whether a probe circle of <see cref="radius"/> around <paramref name="at"/> touches a bubble
    /// that counts, or the top. The first bubble the probe reports decides: the bubble waiting in the
    /// next-bubble cell, a water bubble or a popped one answers no.
    /// </summary>
    public bool Touches(Vector2 at) => Touches(at, Layers.DefaultQueryMask);

    /// <summary>
    /// <see cref="Touches(Vector2)"/> with a probe of the layers in <paramref name="layerMask"/> alone: the
    /// same answer whenever the mask holds <see cref="AnsweringMask"/>, as the shapes of other layers
    /// are passed over and the rest keep their order.
    /// </summary>
    internal bool Touches(Vector2 at, int layerMask)
    {
        Runtime.Physics.OverlapCircle(at, radius, _found, layerMask);
        foreach (var shape in _found)
        {
            var answer = AnswerOf(shape);
            if (answer != ProbeAnswer.Passes) return answer == ProbeAnswer.Touches;
        }
        return false;
    }

    /// <summary>
    /// The layers of the shapes that can answer a probe (see <see cref="AnswerOf"/>): the bubbles'
    /// search layer and the layers of the objects named as the top, of those a probe reports.
    /// </summary>
    internal static int AnsweringMask(GameRuntime runtime)
    {
        int mask = 1 << Layers.BallSearch;
        var tops = runtime.Objects.FindAllNamed(TopBorderName);
        for (int i = 0; i < tops.Count; i++) mask |= 1 << tops[i].Layer;
        return mask & Layers.DefaultQueryMask;
    }

    /// <summary>
    /// What one shape the probe reports says, in the probe's order of the shapes: a bubble's search
    /// shape or the top answers, anything else is passed over (see <see cref="Touches"/>).
    /// </summary>
    internal ProbeAnswer AnswerOf(Collider2D shape)
    {
        var obj = shape.SceneObject;
        if (obj.Layer == Layers.BallSearch)
        {
            var bubble = obj.GetComponentInParent<ball>();
            if (bubble == null) return ProbeAnswer.Passes;
            if (boxSecond != null && bubble.SceneObject == boxSecond.GetComponent<Grid>()?.busy) return ProbeAnswer.Stops;
            if (bubble.GetComponent<ColorBallScript>() is { } look && look.mainColor == BallColor.water) return ProbeAnswer.Stops;
            return bubble.Destroyed ? ProbeAnswer.Stops : ProbeAnswer.Touches;
        }
        if (obj.Name == TopBorderName)
            return LevelData.mode == ModeGame.Rounded ? ProbeAnswer.Passes : ProbeAnswer.Touches;
        return ProbeAnswer.Passes;
    }

    /// <summary>
    /// Chooses the free cell nearest to this dot, makes it the predicted cell, tells the launcher
    /// bubble to stop near it and places the ghost bubble there. With no free cell nearby nothing changes.
    /// </summary>
    public void ScanMeshPlaceBall()
    {
        var best = FreeCellNear(Transform.Position);
        var builder = creatorBall.Instance;
        if (best == null || builder == null) return;
        ShowPrediction(builder, best);
    }

    /// <summary>The free cell nearest to <paramref name="here"/> within <see cref="CellProbeRadius"/>, or none.</summary>
    public Grid? FreeCellNear(Vector3 here)
    {
        var choice = new BoardCells.Nearest<Grid>();
        Runtime.Physics.OverlapCircle(here.XY(), CellProbeRadius, _found, CellMask);
        foreach (var shape in _found)
        {
            var cell = shape.SceneObject.GetComponent<Grid>();
            if (cell != null && cell.busy == null) choice.Offer(cell, Vector3.Distance(cell.Transform.Position, here));
        }
        return choice.Best;
    }

    /// <summary>
    /// Makes <paramref name="best"/> the predicted cell, tells the launcher bubble to stop near it and
    /// places the ghost bubble there, in the launcher bubble's picture.
    /// </summary>
    public static void ShowPrediction(creatorBall builder, Grid best)
    {
        builder.targetBall = best.SceneObject;
        var shooting = builder.ballcurrentShoot != null ? builder.ballcurrentShoot.busy : null;
        var ghost = builder.ballGPS;
        if (shooting != null)
        {
            if (shooting.GetComponent<ball>() is { } b) b.stopBallNearTarget = true;
            var sprite = shooting.GetComponent<SpriteRenderer>()?.Sprite;
            if (ghost != null && sprite is not null && ghost.GetComponent<SpriteRenderer>() is { } gr) gr.Sprite = sprite;
        }
        if (ghost != null) ghost.Transform.Position = best.Transform.Position;
    }

    /// <summary>Sets the probe radius back to its default.</summary>
    public void Reset() => radius = maxRadius;
}
