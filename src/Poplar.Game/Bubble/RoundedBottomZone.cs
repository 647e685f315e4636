using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Level;

namespace Poplar.Game.Bubble;

/// <summary>
/// The border zone above the launcher of a rounded level: a trigger band on the border check's
/// layer (<see cref="ball.CrossBorderLayer"/>). A board bubble that the turning board carries into
/// it pops at the next border check, so the board never grows down onto the launcher. The band
/// meets no layer, so no shot is stopped or reported by it, and the aim line passes through it.
/// Like the top border it takes part only in rounded levels and follows the mode every physics step.
/// </summary>
public sealed class RoundedBottomZone : Component
{
    public const string ObjectName = "RoundedBottomZone";

    protected override void Start() => Follow();

    protected override void FixedUpdate() => Follow();

    private void Follow()
    {
        var box = GetComponent<BoxCollider2D>();
        bool rounded = LevelData.mode == ModeGame.Rounded;
        if (box != null && box.Enabled != rounded) box.Enabled = rounded;
    }
}
