using System.Numerics;
using Poplar.Game.Aim;

namespace Poplar.Game;

// The aiming side of a game: the aim line and the shooter, and the swap switch's hold.
public sealed partial class GameContext
{
    private DrawLine? _aimLine;
    private ShootFx? _shooter;

    /// <summary>The aim line (<see cref="DrawLine.Instance"/>).</summary>
    public DrawLine? AimLine { get => LiveOrNone(_aimLine); set => _aimLine = value; }

    /// <summary>The shooter (<see cref="ShootFx.instance"/>).</summary>
    public ShootFx? Shooter { get => LiveOrNone(_shooter); set => _shooter = value; }

    /// <summary>The aim line's three waypoints W0, W1, W2 (<see cref="DrawLine.waypoints"/>).</summary>
    public Vector2[] AimWaypoints { get; } = new Vector2[3];

    /// <summary>The swap switch is held (<see cref="Button.OverSwitch"/>).</summary>
    public bool OverSwitch { get; set; }
}
