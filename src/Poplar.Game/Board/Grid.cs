using Poplar.Engine.Scene;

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

    /// <summary>True while the launcher can still receive a bubble; the lose rule reads it.</summary>
    public static bool stillHaveBalls { get; set; }

    /// <summary>The bubble in this cell; none when free.</summary>
    public SceneObject? busy;

    public SceneObject? Busy
    {
        get => busy;
        set => busy = value;
    }

    /// <summary>Raised each time the next-bubble cell has asked for a new bubble. Set to null to drop every listener.</summary>
    public static Action? onCreateBall;

    /// <summary>On the launcher cell: the next-bubble cell.</summary>
    public SceneObject? boxSecond;

    /// <summary>On the next-bubble cell: the launcher cell.</summary>
    public Transform? boxCatapult;

    /// <summary>Row index of the cell.</summary>
    public int x;

    /// <summary>Column index of the cell.</summary>
    public int y;

    /// <summary>When the win begins, the launcher and next-bubble cells hand their bubble to the win routine.</summary>
    public void OnWin() => throw NotBuilt.Yet(nameof(OnWin));
}
