using System.Numerics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// The board builder: reads the level, lays out the cells, places the bubbles and creatures, and
/// keeps the board in shape during play. One per game scene; <see cref="Instance"/> is the current one.
/// Split by concern: loading, geometry, population and movement live in their own files.
/// </summary>
public sealed partial class creatorBall : Component
{
    public static creatorBall? Instance;

    /// <summary>The launcher's mouth; a bubble ready to fire is held there.</summary>
    public SceneObject? cannon;

    /// <summary>The bubble template reference; copied to <see cref="ball"/>.</summary>
    public Template? ball_hd;

    /// <summary>The bug template; copied to <see cref="bug"/>.</summary>
    public Template? bug_hd;

    /// <summary>Reserved.</summary>
    public SceneObject? limitStopBall;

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

    /// <summary>Reserved.</summary>
    public string[] ballsForCatapult = new string[11], ballsForMatrix = new string[11], bugs = new string[11];

    /// <summary>Reserved.</summary>
    public bool destroyBall = true;

    /// <summary>Set when the aim line or a bubble touches the top border.</summary>
    public bool topBorderBall;

    /// <summary>Reserved.</summary>
    public float lineY = -1.3f;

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

    /// <summary>The scene object "-Ball": parent of every board bubble.</summary>
    public SceneObject? Meshes;

    /// <summary>The layout being placed (<see cref="Level.LevelData.map"/>).</summary>
    public int[]? map;

    /// <summary>State of the pending fall check.</summary>
    public BallDestroyType ballDestroy = BallDestroyType.None;

    /// <summary>The 20 light effects.</summary>
    public List<SceneObject> lights = new();

    /// <summary>Reserved.</summary>
    public Transform? limitBallToCharacter;

    /// <summary>Rows of margin used by the board move.</summary>
    public int ballDistance = 5;

    /// <summary>Set when the first board move starts; nothing reads it.</summary>
    public bool moveBegin;

    /// <summary>Reserved.</summary>
    public bool checkMoveLine;

    /// <summary>Lowest allowed line of the board move.</summary>
    public Transform? limitLine;

    /// <summary>Reserved.</summary>
    public int yMax;

    /// <summary>Reserved.</summary>
    public Transform? BallMinPosition;

    /// <summary>Reserved.</summary>
    public bool ballDestroyTrigger;

    /// <summary>Timer of the pending fall check, in seconds; negative when idle.</summary>
    public float elapsedTime = -1f;

    protected override void Awake() => throw NotBuilt.Yet(nameof(Awake));

    protected override void Start() => throw NotBuilt.Yet(nameof(Start));

    protected override void FixedUpdate() => throw NotBuilt.Yet(nameof(FixedUpdate));
}
