using Poplar.Game;

namespace Poplar.LevelGen;

/// <summary>The outline of a board: which cells of the layout carry a bubble.</summary>
public enum Outline
{
    /// <summary>Every cell of the rows (a vertical board) or of the disc (a turning board).</summary>
    Full,
    /// <summary>Narrows row by row to a point at the bottom.</summary>
    Funnel,
    /// <summary>Full at the top, two legs below with an opening between them.</summary>
    Arch,
    /// <summary>Two full rows, then three pillars hanging from them.</summary>
    Pillars,
    /// <summary>Full at the top, widest again in the middle, narrowing to the bottom.</summary>
    Diamond,
    /// <summary>Bands that step sideways every two rows.</summary>
    Zigzag,
    /// <summary>A turning board: the disc with six petals on its rim and gaps between them.</summary>
    Petals,
}

/// <summary>How the plain colours are laid over the outline.</summary>
public enum Colouring
{
    /// <summary>Bands of two rows each (vertical), rings (turning).</summary>
    Bands,
    /// <summary>Upright stripes, stepping one column every three rows.</summary>
    Stripes,
    /// <summary>Two-by-two blocks, like a chequer.</summary>
    Blocks,
    /// <summary>Chevrons pointing down (vertical), a spiral (turning).</summary>
    Chevrons,
    /// <summary>Six slices around the centre (turning), or diagonal stripes (vertical).</summary>
    Slices,
}

/// <summary>
/// One generated level: its mode, outline and colouring, its size (rows of a vertical board, the
/// radius of a turning one in cells), its colours and moves, the share of plain bubbles left to the
/// game's random draw, and the special kinds with how many of each. The blue one of a coloured
/// family (panda, key, chain, spider) stands for that kind in the colour of the cell it lands on;
/// another colour is placed as it is. The pandas of an Animals level and the keys of a Key level
/// are its targets.
/// </summary>
public sealed record LevelRecipe(
    int Number,
    ModeGame Mode,
    Outline Outline,
    Colouring Colouring,
    int Size,
    int Colours,
    int Moves,
    double RandomShare,
    params (BallColor Kind, int Count)[] Specials)
{
    /// <summary>Layout row of the centre bubble of a turning board, and its column.</summary>
    public const int CentreRow = 5, CentreCol = 5;

    /// <summary>The largest radius, in cells, a turning board may have: its rim then passes just above the launcher.</summary>
    public const int MaxRadius = 4;

    public const int MaxRows = 14;

    /// <summary>
    /// Seeds the few random choices of the design; the level's first number by default, so that a
    /// level moved to another place in the order keeps its layout.
    /// </summary>
    public int DesignSeed { get; init; } = Number;
}
