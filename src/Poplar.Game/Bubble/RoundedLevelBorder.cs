using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Level;

namespace Poplar.Game.Bubble;

/// <summary>
/// The solid border above the playfield of a rounded level ("borderForRoundedLevels"). A rounded
/// board stands free in the middle of the screen and the top line stops no shot there, so a shot
/// that misses the board bounces back from this border instead of leaving the playfield for good.
/// The aim line passes through it without drawing a bounce. It takes part only in rounded levels;
/// the mode is known once the level file has been read, so it follows the mode every physics step.
/// </summary>
public sealed class RoundedLevelBorder : Component
{
    public const string ObjectName = "borderForRoundedLevels";

    protected override void Start() => Follow();

    protected override void FixedUpdate() => Follow();

    private BoxCollider2D? _box;

    private void Follow()
    {
        if (_box == null) _box = GetComponent<BoxCollider2D>();
        var box = _box;
        bool rounded = LevelData.mode == ModeGame.Rounded;
        if (box != null && box.Enabled != rounded) box.Enabled = rounded;
    }
}
