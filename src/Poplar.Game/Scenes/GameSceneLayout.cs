using System.Numerics;

namespace Poplar.Game.Scenes;

/// <summary>
/// Every authored value of the game scene in one place: where the camera, the board, the launcher,
/// the walls and the bug holders stand, the sizes of the templates and of the pools. The playfield is
/// a 540 × 960 portrait view; with an orthographic size of 5 it is 5.625 × 10 world units, so a cell
/// is 0.469 units wide.
/// </summary>
public static class GameSceneLayout
{
    // ---- camera -----------------------------------------------------------------------------
    public const float CameraOrthographicSize = 5f;
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);

    // ---- board --------------------------------------------------------------------------------
    /// <summary>The builder's position: row 0 of the laid-out cells sits at its height.</summary>
    public static readonly Vector3 CreatorPosition = new(0f, 1.4f, 0f);

    /// <summary>
    /// The lowest allowed line of the board move. The board never glides below this line's height
    /// minus 6.33, which keeps row 0 of a small board at about y = 3.5: the top border then sits just
    /// under the score bar (the top 200 of the interface's 1920 units, about 1 world unit).
    /// </summary>
    public static readonly Vector3 LimitLinePosition = new(0f, 8.43f, 0f);

    /// <summary>The top border, relative to the board container: half a row above row 0.</summary>
    public static readonly Vector3 TopBorderLocalPosition = new(0f, CreatorPosition.Y + 0.3f, 0f);
    public static readonly Vector2 TopBorderSize = new(8f, 0.2f);

    /// <summary>Where the board container of a rounded level is put.</summary>
    public static readonly Vector3 RoundedBoardPosition = new(0f, 1.5f, 0f);

    // ---- launcher -------------------------------------------------------------------------------
    /// <summary>The launcher's mouth: the bubble ready to fire is held here.</summary>
    public static readonly Vector3 CannonPosition = new(0f, -3.75f, 0f);
    public static readonly Vector3 LauncherCellPosition = new(0f, -3.75f, 0f);
    public static readonly Vector3 NextCellPosition = new(-1.05f, -4.3f, 0f);
    public static readonly Vector3 FirstCellPosition = new(-1.75f, -4.3f, 0f);

    /// <summary>The aim line starts at the launcher's mouth.</summary>
    public static readonly Vector3 AimLinePosition = CannonPosition;

    /// <summary>Dots of the aim line at or above this height are switched off.</summary>
    public static readonly Vector3 EndBarPosition = new(0f, 4.9f, 0f);

    // ---- walls --------------------------------------------------------------------------------
    /// <summary>The side walls stand just outside the board; they move themselves to the board's edge.</summary>
    public static readonly Vector3 LeftWallPosition = new(-2.9f, 0f, 0f);
    public static readonly Vector3 RightWallPosition = new(2.9f, 0f, 0f);
    public static readonly Vector2 WallSize = new(0.4f, 14f);

    // ---- bugs -----------------------------------------------------------------------------------
    /// <summary>Bug holders, low in both corners of the playfield.</summary>
    public static readonly Vector3[] BugHolderPositions =
    [
        new(-2.35f, -4.45f, 0f),
        new(-1.8f, -4.7f, 0f),
        new(1.8f, -4.7f, 0f),
        new(2.35f, -4.45f, 0f),
    ];

    /// <summary>Where the two bugs of the level start before flying to their holders.</summary>
    public static readonly Vector3[] StartBugPositions = [new(-10f, -3f, 0f), new(10f, -3f, 0f)];

    // ---- templates and pools ----------------------------------------------------------------------
    public const float BubbleCircleRadius = 0.5f;
    public static readonly Vector2 BubbleBoxSize = new(0.9f, 0.9f);

    /// <summary>The cell template: scale 1 and a box about one cell wide.</summary>
    public static readonly Vector2 CellBoxSize = new(0.4f, 0.4f);

    /// <summary>Light effects created once per level and reused.</summary>
    public const int LightCount = 20;

    /// <summary>Target stars stand at this height above the column of a top-row cell.</summary>
    public const float TargetStarSpawnHeight = 4.7f;
    public const float TargetStarLocalHeight = 6f;
}
