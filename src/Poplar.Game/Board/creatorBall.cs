using System.Numerics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;

namespace Poplar.Game.Board;

/// <summary>
/// The board builder: reads the level, lays out the cells, places the bubbles and creatures, and
/// keeps the board in shape during play. One per game scene; <see cref="Instance"/> is the current one.
/// Split by concern: loading, geometry, population and movement live in their own files.
/// </summary>
public sealed partial class creatorBall : Component
{
    public static creatorBall? Instance { get => GameContext.Current.BoardBuilder; set => GameContext.Current.BoardBuilder = value; }

    // Names of the scene objects the builder works with.
    public const string BallsObjectName = "-Ball";
    public const string MeshesObjectName = "-Meshes";
    public const string TopBorderObjectName = "TopBorder";
    public const string SpidersObjectName = "Spiders";
    public const string GhostBallName = "Ball_GPS";
    public const string CellTag = "Mesh";

    /// <summary>Where parked objects wait, out of sight.</summary>
    public static readonly Vector3 ParkedPosition = new(-999f, -999f, 0f);

    /// <summary>Where the board container of a rounded level stands.</summary>
    public static readonly Vector3 RoundedBoardPosition = new(0f, 1.5f, 0f);

    /// <summary>The launcher's mouth; a bubble ready to fire is held there.</summary>
    public SceneObject? cannon;

    /// <summary>The bubble template reference; copied to <see cref="ball"/>.</summary>
    public Template? ball_hd;

    /// <summary>The bug template; copied to <see cref="bug"/>.</summary>
    public Template? bug_hd;

    /// <summary>Template whose scale gives the spacing of <see cref="createRow"/>.</summary>
    public Template? theTemplate;

    /// <summary>Template of the plus-three pickup.</summary>
    public Template? plusBall;

    /// <summary>Template of the light effect (20 copies at start-up).</summary>
    public Template? lightTemplate;

    /// <summary>The launcher cell; the aim line reads its bubble.</summary>
    public Grid? ballcurrentShoot;

    /// <summary>The ghost bubble, placed where the aim line says the shot will land.</summary>
    public SceneObject? ballGPS;

    /// <summary>Bubble and bug templates in use.</summary>
    public Template? ball, bug;

    /// <summary>Set when the aim line or a bubble touches the top border.</summary>
    public bool topBorderBall;

    /// <summary>Aim-scan state shared by the aim line and the fired bubble.</summary>
    public bool prevScanMesh;

    private List<BallRow> _ballRows = new();

    /// <summary>One entry per layout row 0..69, each listing that row's bubbles.</summary>
    public List<BallRow> ballRows
    {
        get => _ballRows;
        set => _ballRows = value;
    }

    public List<BallRow> GetBallRows => _ballRows;

    /// <summary>The free cell the aim line picked for the coming shot.</summary>
    public SceneObject? targetBall;

    /// <summary>Bubbles popped by sweeps (boosters, fire and thunder) and burnt by bomb shots on this board so far.</summary>
    public int sweptBubbles;

    /// <summary>The scene object "-Ball": parent of every board bubble.</summary>
    public SceneObject? Meshes;

    /// <summary>The layout being placed (<see cref="Level.LevelData.map"/>).</summary>
    public int[]? map;

    /// <summary>Panda animations of panda bubbles, filled as panda bubbles get their colour.</summary>
    public List<PandaAnimation> Pandas = new();

    /// <summary>State of the pending fall check.</summary>
    public BallDestroyType ballDestroy = BallDestroyType.None;

    /// <summary>The 20 light effects.</summary>
    public List<SceneObject> lights = new();

    /// <summary>Rows of margin used by the board move.</summary>
    public int ballDistance = 5;

    /// <summary>Set when the first board move starts; nothing reads it.</summary>
    public bool moveBegin;

    /// <summary>Lowest allowed line of the board move.</summary>
    public Transform? limitLine;

    /// <summary>The board bubbles; the centre bubble of a rounded level is always first.</summary>
    public List<ball> CreatedBalls = new();

    /// <summary>Timer of the pending fall check, in seconds; negative when idle.</summary>
    public float elapsedTime = -1f;

    /// <summary>Number of light effects made at start-up and reused.</summary>
    public int lightCount = 20;

    /// <summary>The z of the bubble template's own position; bubbles are placed at it.</summary>
    public float ballTemplateZ;

    /// <summary>Why the level could not be loaded, or none when it was built.</summary>
    public LevelLoadProblem? LoadProblem { get; private set; }

    /// <summary>True once the level file was read and the board built.</summary>
    public bool LevelBuilt { get; private set; }

    /// <summary>
    /// The builder's start-up: reads the level, lays out the cells, places the layout, bugs and
    /// lights, and starts the first board move and the occupancy scan.
    /// </summary>
    protected override void Awake()
    {
        StartupStep?.Invoke(nameof(creatorBall));
        Instance = this;
        ball = ball_hd;
        bug = bug_hd;
        Meshes = Runtime.Find(BallsObjectName);
        CreatedBalls = new List<ball>();
        Pandas = new List<PandaAnimation>();

        ballGPS = CreateGhostBall();

        LoadLevel();
        if (LoadProblem != null)
        {
            BlockUnbuiltLevel();
            return;
        }

        if (LevelData.mode == ModeGame.Rounded)
        {
            var top = Runtime.Find(TopBorderObjectName);
            if (top != null)
            {
                top!.Transform.SetParent(null, keepWorld: true);
                HideSprite(top);
            }
            var meshes = BoardContainer();
            meshes.Transform.Position = RoundedBoardPosition;
            meshes.AddComponent<LockLevelRounded>();
            if (Play.GamePlay.Instance != null) Play.GamePlay.Instance!.GameStatus = GameState.Playing;
        }
        else
        {
            StartRoutine(MoveLevel());
        }

        createMesh();
        LoadMap(LevelData.map);
        connectNearBallsGlobal();
        StartRoutine(getBallsForMesh());
        ShowBugs();
        StartRoutine(RunPandaAnimation());
        CreateLights();
        LevelBuilt = true;
    }

    /// <summary>When first active: the board moves once more and the target counter is shown.</summary>
    protected override void Start()
    {
        if (!LevelBuilt) return;
        StartRoutine(MoveLevel());
        var controller = Play.mainscript.Instance;
        if (controller != null) controller.ShowTargets();
    }

    /// <summary>Told the name of each start-up component of the game scene as its creation step runs.</summary>
    internal static Action<string>? StartupStep { get => GameContext.Current.StartupStep; set => GameContext.Current.StartupStep = value; }

    /// <summary>The game state of the current holder; <see cref="GameState.Playing"/> when there is none.</summary>
    internal static GameState GameStateNow() => Play.GamePlay.Status;

    /// <summary>The pending fall check's timer runs in physics steps.</summary>
    protected override void FixedUpdate()
    {
        if (elapsedTime >= 0f)
        {
            elapsedTime -= Time.FixedDeltaTime;
            if (elapsedTime <= 0f && ballDestroy == BallDestroyType.Destroy)
                ballDestroy = BallDestroyType.Wait;
        }
    }
}
