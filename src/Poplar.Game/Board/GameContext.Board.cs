using Poplar.Game.Board;

namespace Poplar.Game;

// The board side of a game: the builder, the cell pool and the bubble registry, the rounded board's
// lock, and the launcher cells' shared values.
public sealed partial class GameContext
{
    private creatorBall? _boardBuilder;
    private MeshRegister? _cellPool;
    private BallMeshRegister? _bubbleRegistry;
    private LockLevelRounded? _roundedLock;

    /// <summary>The board builder (<see cref="creatorBall.Instance"/>).</summary>
    public creatorBall? BoardBuilder { get => LiveOrNone(_boardBuilder); set => _boardBuilder = value; }

    /// <summary>The run-long cell pool (<see cref="MeshRegister.instance"/>).</summary>
    public MeshRegister? CellPool { get => LiveOrNone(_cellPool); set => _cellPool = value; }

    /// <summary>The run-long bubble registry (<see cref="BallMeshRegister.instance"/>).</summary>
    public BallMeshRegister? BubbleRegistry { get => LiveOrNone(_bubbleRegistry); set => _bubbleRegistry = value; }

    /// <summary>The rounded board's turning lock (<see cref="LockLevelRounded.Instance"/>).</summary>
    public LockLevelRounded? RoundedLock { get => LiveOrNone(_roundedLock); set => _roundedLock = value; }

    /// <summary>Whether the registry has worked out its base scale since its last reset (<see cref="BallMeshRegister.isFirstScale"/>).</summary>
    public bool BubbleScaleKnown { get; set; }

    /// <summary>True while the launcher can still receive a bubble (<see cref="Grid.stillHaveBalls"/>).</summary>
    public bool LauncherCanRefill { get; set; }

    /// <summary>Raised each time the next-bubble cell has asked for a new bubble (<see cref="Grid.onCreateBall"/>).</summary>
    public Action? BubbleAsked { get; set; }

    /// <summary>Told the name of each start-up component of the game scene as its creation step runs.</summary>
    public Action<string>? StartupStep { get; set; }
}
