using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Level;

namespace Poplar.Game.Bubble;

/// <summary>
/// Keeps the box of its object switched on in rounded levels only. The mode is known once the level
/// file has been read, so it follows the mode every physics step. Two shapes of the game scene use it:
/// <list type="bullet">
/// <item>The solid border above the playfield ("borderForRoundedLevels"). A rounded board stands free
/// in the middle of the screen and the top line stops no shot there, so a shot that misses the board
/// bounces back from this border instead of leaving the playfield for good. The aim line passes
/// through it without drawing a bounce.</item>
/// <item>The border zone above the launcher ("RoundedBottomZone"): a trigger band on the border
/// check's layer (<see cref="ball.CrossBorderLayer"/>). A board bubble that the turning board carries
/// into it pops at the next border check, so the board never grows down onto the launcher. The band
/// meets no layer, so no shot is stopped or reported by it, and the aim line passes through it.</item>
/// </list>
/// </summary>
public sealed class RoundedLevelsOnly : Component
{
    /// <summary>Name of the solid border above a rounded board.</summary>
    public const string BorderName = Poplar.Game.Aim.DrawLine.RoundedBorderName;

    /// <summary>Name of the border zone above the launcher.</summary>
    public const string BottomZoneName = "RoundedBottomZone";

    private BoxCollider2D? _box;

    protected override void Start() => Follow();

    protected override void FixedUpdate() => Follow();

    private void Follow()
    {
        if (_box == null) _box = GetComponent<BoxCollider2D>();
        var box = _box;
        bool rounded = LevelData.mode == ModeGame.Rounded;
        if (box != null && box.Enabled != rounded) box.Enabled = rounded;
    }
}
