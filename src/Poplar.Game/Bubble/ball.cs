#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Creatures;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Bubble;

/// <summary>
/// One bubble: on the board, waiting in the launcher, in flight, popping or falling. It holds the
/// bubble's flags, its neighbour list and its link to its cell and row, and runs its own behaviour:
/// the shot, the landing, the neighbour and match searches, popping and falling, and the special kinds.
/// The partial files split the behaviour by concern.
/// </summary>
public sealed partial class ball : Component
{
    /// <summary>Size of the impulse that starts a shot.</summary>
    public float launchForce = 25f;

    /// <summary>The four booster looks: 0 colour booster, 1 bomb, 2 horizontal thunder, 3 vertical thunder.</summary>
    public Sprite?[] boosts = new Sprite?[4];

    /// <summary>The bubble is a level target (top row of a vertical level, the centre bubble).</summary>
    public bool isTarget;

    /// <summary>Chained bubble: the first hit only takes its chain off.</summary>
    public bool isChainBall;

    /// <summary>Top anchor: the bubble counts as attached to the top.</summary>
    public bool isTopBorder;

    /// <summary>Set by the aim line when a predicted cell exists; the shot then stops near that cell.</summary>
    public bool stopBallNearTarget;

    /// <summary>Board row of the bubble's cell.</summary>
    public int row;

    /// <summary>Cell recorded for this bubble by the board's occupancy scan.</summary>
    public Grid? grid;

    /// <summary>Spider kind.</summary>
    public bool isSpiderBall;

    /// <summary>Marked by a vertical thunder sweep.</summary>
    public bool isThunderV;

    /// <summary>Chain link count, 0 or 1.</summary>
    public int numberOfJoits;

    /// <summary>Flight target: the aim point at launch, zero after the stop.</summary>
    public Vector3 target;

    /// <summary>Aim point read at launch.</summary>
    public Vector2 worldPos;

    /// <summary>The bubble has been fired and has not stopped yet.</summary>
    public bool setTarget;

    /// <summary>Time of launch.</summary>
    public float startTime;

    /// <summary>True from the stop until the landing routine has chosen a cell.</summary>
    public bool findMesh;

    /// <summary>Position recorded at creation, at launch and after landing.</summary>
    public Vector3 dropTarget;

    /// <summary>The current bubble in the launcher cell, ready to fire.</summary>
    public bool newBall;

    /// <summary>A cell has been chosen; the next physics step moves the bubble onto it.</summary>
    public bool stopedBall;

    private bool _destroyed;

    /// <summary>The bubble has been popped (read and written through <see cref="Destroyed"/>).</summary>
    public bool destroyed
    {
        get => _destroyed;
        set
        {
            if (_destroyed == value) return;
            _destroyed = value;
            NoteChange();
        }
    }

    // What the board holds is read again by whoever follows it once these flags change; a bubble not
    // yet on an object has no scene to tell.
    private void NoteChange()
    {
        if (SceneObject is { } o) o.Runtime.NoteChange();
    }

    /// <summary>Bomb-shot bubbles to pop when the bomb shot ends.</summary>
    public List<SceneObject?> fireballArray = new();

    /// <summary>The bubble has not left the launcher yet.</summary>
    public bool ballShoot = true;

    /// <summary>Extra radius of the hit wobble query.</summary>
    public float increaseRadius = 0.2f;

    /// <summary>Countdown of the predicted-cell freeze in seconds.</summary>
    public float elapsedTime = 1f;

    /// <summary>Neighbour list, the bubble itself included, at most 8 entries.</summary>
    public List<SceneObject?> nearBalls = new();

    /// <summary>The board's bubble root "-Ball"; a landed bubble becomes its child.</summary>
    public SceneObject? Meshes;

    /// <summary>Count of <see cref="nearBalls"/>.</summary>
    public int countNEarBalls;

    /// <summary>Copies of the play controller's borders taken at <see cref="Initialize"/>.</summary>
    public float bottomBorder, topBorder, leftBorder, rightBorder, gameOverBorder;

    /// <summary>Copy of the play controller's game-over flag taken at <see cref="Initialize"/>.</summary>
    public bool gameOver;

    /// <summary>Copy of the play controller's pause flag; a paused copy skips the swell of the pop.</summary>
    public bool isPaused;

    /// <summary>Position of the chosen cell.</summary>
    public Vector3 meshPos;

    /// <summary>Copy of the play controller's <c>dropingDown</c> taken at <see cref="Initialize"/>.</summary>
    public bool dropedDown;

    private bool _falling;

    /// <summary>The bubble is falling or being thrown out; stops the hit wobble.</summary>
    public bool falling
    {
        get => _falling;
        set
        {
            if (_falling == value) return;
            _falling = value;
            NoteChange();
        }
    }

    /// <summary>Number of bug hits (through <see cref="HitBug1"/>).</summary>
    public int HitBug;

    /// <summary>The bubble is a bomb shot.</summary>
    public bool fireBall;

    /// <summary>Contacts left to a bomb shot.</summary>
    public int fireBallLimit = 15;

    /// <summary>The bubble has left the launcher.</summary>
    public bool launched;

    /// <summary>The hit wobble of this bubble is running.</summary>
    public bool animStarted;

    /// <summary>Set when the bomb or colour booster is applied.</summary>
    public bool boomBall, colorBall;

    /// <summary>After landing, the end of the wobble puts the bubble back exactly on its cell.</summary>
    public bool setPositionOrigin;

    /// <summary>The bubble shows the small key (checked 1 s after <see cref="Initialize"/>).</summary>
    public bool isBallSmallKey;

    /// <summary>A character sits in the bubble.</summary>
    public bool isBallCharacterInBall;

    /// <summary>The character shown inside the bubble.</summary>
    public SceneObject? characterInBall;

    /// <summary>Raised once per shot, when the bubble leaves the launcher.</summary>
    public static event Action? onBallLaunched
    {
        add => GameContext.Current.BallLaunched += value;
        remove => GameContext.Current.BallLaunched -= value;
    }

    /// <summary>The pointer was held over the interface in the last frame.</summary>
    public bool isOverUI;

    /// <summary>The bubble has been re-aimed at its predicted cell after touching a side wall.</summary>
    public bool activeVelocity;

    /// <summary>Written at launch.</summary>
    public Vector2 LForce;

    /// <summary>The cell chosen by the landing routine.</summary>
    public SceneObject? busyMesh;

    /// <summary>This bubble ran a vertical thunder sweep; its next launch resets the thunder marks.</summary>
    public bool activeThunderV;

    /// <summary>A search object removed when the bubble pops.</summary>
    public SceneObject? boxSearch;

    /// <summary>The bubble has already been counted as a collected target.</summary>
    public bool isAddTarget;

    /// <summary>Reached by the top-anchor flood of the play controller.</summary>
    public bool connectTopBalls;

    /// <summary>Raises the launch event (one call per shot).</summary>
    private static void RaiseLaunched() => GameContext.Current.BallLaunched?.Invoke();

    /// <summary>Where a new bubble's chosen-cell position starts: far away, until a cell is chosen.</summary>
    public static readonly Vector3 NoMeshPosition = new(-1000f, -1000f, -10f);

    protected override void Awake()
    {
        if (NoneSet(boosts)) boosts = BallTemplate.BoosterLooks(Runtime);
    }

    private static bool NoneSet(Sprite?[] looks)
    {
        for (int i = 0; i < looks.Length; i++)
            if (looks[i] != null) return false;
        return true;
    }

    /// <summary>Resets and starts a bubble handed out by the bubble registry.</summary>
    public void Initialize()
    {
        meshPos = NoMeshPosition;
        dropTarget = Transform.Position;
        Meshes = Runtime.Find(creatorBall.BallsObjectName);
        var main = mainscript.Instance;
        if (main != null)
        {
            bottomBorder = main.bottomBorder;
            topBorder = main.topBorder;
            leftBorder = main.leftBorder;
            rightBorder = main.rightBorder;
            gameOverBorder = main.gameOverBorder;
            gameOver = main.gameOver;
            isPaused = main.isPaused;
            dropedDown = main.dropingDown;
        }
        var renderer = SpriteRenderer;
        if (renderer != null) renderer.Enabled = true;
        StartRoutine(AddTopBorderBall());
        var bounce = GetComponent<bouncer>();
        if (bounce != null) bounce.Initialize();
        launched = false;
        falling = false;
        var box = BoxCollider;
        if (box != null) box.Enabled = true;
        nearBalls.Clear();
        countNEarBalls = 0;
        SceneObject.Layer = Layers.Ball;
        isChainBall = false;
        animStarted = false;
        fireBall = false;
        isSpiderBall = false;
        grid = null;
        StartRoutine(CheckSmallKey());
    }

    /// <summary>One second after creation: whether child 1 shows the small key.</summary>
    private IEnumerator CheckSmallKey()
    {
        yield return Wait.Seconds(1f);
        isBallSmallKey = false;
        var look = Appearance;
        if (Transform.ChildCount > 1 && look != null && look.smallKey != null)
        {
            var childRenderer = Transform.GetChild(1).SceneObject.GetComponent<SpriteRenderer>();
            isBallSmallKey = childRenderer != null && ReferenceEquals(childRenderer.Sprite, look.smallKey);
        }
    }

    protected override void Update()
    {
        var builder = creatorBall.Instance;
        if (newBall && ballShoot && builder != null && builder.cannon != null)
        {
            // The ready bubble sits in the launcher's mouth and turns with it.
            Transform.Rotation = builder.cannon.Transform.Rotation;
            Transform.Position = builder.cannon.Transform.Position;
        }
        StopNearPredictedCell();
        LaunchTest();
        LostBombCheck();
        LostShotCheck();
    }

    /// <summary>
    /// An ordinary shot that has left the playfield would fly on for ever: one that dropped below it
    /// (it missed a rounded board and came back down past the launcher), one that went out sideways
    /// (the side walls stand only beside the screen, and a shot that pops its way through water
    /// bubbles can climb past them), or one still flying long after any path across the board would
    /// have ended. It is taken out of play, and the predicted-cell freeze it set is lifted, as its
    /// landing would have done.
    /// </summary>
    private void LostShotCheck()
    {
        if (!setTarget || fireBall || destroyed) return;
        var builder = creatorBall.Instance;
        if (!IsLostShot(Transform.Position, builder != null ? builder.map_width : 0f, Time.Time - startTime)) return;
        setTarget = false;
        if (builder != null)
        {
            builder.targetBall = null;
            builder.prevScanMesh = false;
        }
        if (BallMeshRegister.instance != null) BallMeshRegister.instance.DestroyBall(this);
        else Destroy(SceneObject);
    }

    /// <summary>Seconds after its launch at which a shot still flying counts as lost; crossing the tallest board takes about two.</summary>
    public const float LostShotSeconds = 10f;

    /// <summary>
    /// Whether an ordinary shot in flight has left the playfield: below <see cref="LostBombLowY"/>,
    /// more than a board's width (<paramref name="boardWidth"/>, twice as far as the side walls) to
    /// either side of the centre, or flying for <see cref="LostShotSeconds"/>.
    /// </summary>
    public static bool IsLostShot(Vector3 position, float boardWidth, float secondsInFlight) =>
        position.Y <= LostBombLowY
        || (boardWidth > 0f && MathF.Abs(position.X) > boardWidth)
        || secondsInFlight >= LostShotSeconds;

    protected override void LateUpdate()
    {
        isOverUI = Runtime.Input.PointerHeld && InputWrapper.isCursorOverUI;
    }

    protected override void FixedUpdate()
    {
        var main = mainscript.Instance;
        if (main == null || main.gameOver) return;
        if (stopedBall)
        {
            Transform.Position = meshPos;
            stopedBall = false;
            // A popped shot is no longer new (see MarkDestroyed), so one popped between taking its cell
            // and settling on it (the rounded board's border check) does not join the board.
            if (newBall)
            {
                newBall = false;
                SceneObject.Layer = Layers.Ball;
                var builder = creatorBall.Instance;
                if (builder != null) builder.CreatedBalls.Add(this);
                main.checkBall = SceneObject;
                Enabled = false;
            }
        }
        if (elapsedTime >= 0)
        {
            elapsedTime -= Time.FixedDeltaTime;
            if (elapsedTime <= 0) ActiveScanMesh();
        }
    }

    /// <summary>
    /// A bomb shot that has left the playfield's height range is popped with its score; ordinary shots
    /// out there are left alone.
    /// </summary>
    private void LostBombCheck()
    {
        float y = Transform.Position.Y;
        if ((y <= LostBombLowY || y >= LostBombHighY) && fireBall && !destroyed)
        {
            var main = mainscript.Instance;
            if (main != null) main.CheckFreeChicken();
            launched = false;
            setTarget = false;
            DestroySingle(SceneObject, 0f);
            if (main != null) main.checkBall = SceneObject;
        }
    }

    /// <summary>Heights at or beyond which a bomb shot counts as lost.</summary>
    public const float LostBombLowY = -10f, LostBombHighY = 5f;

    /// <summary>Whether the bubble has been popped; setting it runs the pop bookkeeping.</summary>
    public bool Destroyed
    {
        get => destroyed;
        set
        {
            if (value) MarkDestroyed();
            else destroyed = false;
        }
    }

    private void MarkDestroyed()
    {
        var renderer = SpriteRenderer;
        if (renderer != null) renderer.Enabled = isChainBall;
        // A chained bubble loses its chain before it can pop.
        if (isChainBall) return;
        var box = BoxCollider;
        if (box != null) box.Enabled = false;
        ReleaseSmallPanda();
        var builder = creatorBall.Instance;
        if (builder != null)
        {
            builder.CreatedBalls.Remove(this);
            var self = SceneObject;
            // A live bubble is recorded by the cells holding this very object, which the cells keep
            // track of; a destroyed one matches every cell that records none, so all are looked at.
            if (self != null) builder.FreeListedCellsHolding(self);
            else
            {
                var squares = builder.squares;
                for (int i = 0; i < squares.Count; i++)
                {
                    if (squares[i] == null) continue;
                    var cell = builder.SquareCell(i);
                    if (cell != null && cell.busy == self) cell.busy = null;
                }
            }
        }
        foreach (var entry in nearBalls.ToArray())
        {
            if (entry == null || entry == SceneObject || entry.Tag != Tag) continue;
            var other = entry.GetComponent<ball>();
            if (other == null) continue;
            if (other.isChainBall)
            {
                var chain = other.Transform.Find(ChainChildName);
                if (chain != null && chain.SceneObject.ActiveSelf)
                {
                    chain.SceneObject.SetActive(false);
                    other.numberOfJoits--;
                }
                if (other.numberOfJoits == 0)
                {
                    if (chain != null) chain.SceneObject.SetActive(false);
                    PlayChainBurst(other.Transform.Position + new Vector3(0, 0, -20f));
                }
            }
            other.nearBalls.Remove(SceneObject);
            other.countNEarBalls = other.nearBalls.Count;
        }
        destroyed = true;
        // A popped bubble is no launcher bubble any more: it cannot be fired, and it does not join the board.
        newBall = false;
    }

    /// <summary>Frees the small panda or small key of a decorated bubble and lets it fly off.</summary>
    private void ReleaseSmallPanda()
    {
        var look = Appearance;
        if (look == null || !look.SmallPandaKey) return;
        look.SmallPandaKey = false;
        var panda = SceneObject.GetComponentInChildren<PandaAnimation>();
        if (panda == null)
        {
            Runtime.Log.Info(Name);
            return;
        }
        panda.Transform.SetParent(null, keepWorld: true);
        var pandaRenderer = panda.GetComponent<SpriteRenderer>();
        if (pandaRenderer != null && look.smallKey != null && ReferenceEquals(pandaRenderer.Sprite, look.smallKey))
            pandaRenderer.Sprite = look.smallKeyAnimation;
        panda.Fly();
    }

    /// <summary>Bug hits; values of 3 and more are ignored.</summary>
    public int HitBug1
    {
        get => HitBug;
        set { if (value < 3) HitBug = value; }
    }

    /// <summary>Whether the bubble counts as special (never an orphan by itself, spared by sweeps, a target).</summary>
    public bool ballSpecial()
    {
        var tag = Tag;
        if (tag == nameof(BallColor.largekey) || tag == nameof(BallColor.largepanda) || tag == nameof(BallColor.centerball))
            return true;
        if (isTopBorder && LevelData.mode == ModeGame.Vertical) return true;
        return isBallSmallKey || isBallCharacterInBall;
    }

    /// <summary>The bomb shot's test of whether it must spare <paramref name="obj"/>.</summary>
    public bool IsSpecialBall(SceneObject obj)
    {
        var tag = obj.Tag;
        if (tag.Contains(nameof(BallColor.centerball)) || tag.Contains("empty") || tag.Contains("animal")
            || tag == nameof(BallColor.largepanda) || tag == nameof(BallColor.largekey))
            return true;
        var look = obj.GetComponent<ColorBallScript>();
        return look != null && look.SmallPandaKey;
    }

    /// <summary>Lifts the predicted-cell freeze of the board builder.</summary>
    public void ActiveScanMesh()
    {
        var builder = creatorBall.Instance;
        if (builder != null && builder.prevScanMesh) builder.prevScanMesh = false;
    }
}
