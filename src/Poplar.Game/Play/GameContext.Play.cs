using System.Numerics;
using Poplar.Game.Play;

namespace Poplar.Game;

// The play side of a game: the controller and the state holder, and the running values of play
// that last across the game's scene loads.
public sealed partial class GameContext
{
    private mainscript? _playController;
    private GamePlay? _stateHolder;

    /// <summary>The play controller of the game scene (<see cref="mainscript.Instance"/>).</summary>
    public mainscript? PlayController { get => LiveOrNone(_playController); set => _playController = value; }

    /// <summary>The game-state holder (<see cref="GamePlay.Instance"/>).</summary>
    public GamePlay? StateHolder { get => LiveOrNone(_stateHolder); set => _stateHolder = value; }

    /// <summary>The level's score (<see cref="mainscript.score"/>).</summary>
    public int Score { get; set; }

    /// <summary><see cref="mainscript.stage"/>.</summary>
    public int Stage { get; set; } = 1;

    /// <summary><see cref="mainscript.ElectricBoost"/>.</summary>
    public bool ElectricBoost { get; set; }

    /// <summary>The control lock shared by the launcher and the aim line (<see cref="mainscript.StopControl"/>).</summary>
    public bool StopControl { get; set; }

    /// <summary>Where the last bubble came to rest (<see cref="mainscript.lastBall"/>).</summary>
    public Vector3 LastBall { get; set; }

    /// <summary>The pot score multiplier, 1 or 2 (<see cref="mainscript.doubleScore"/>).</summary>
    public int DoubleScore { get; set; } = 1;

    /// <summary>The colours in play (<see cref="mainscript.colorsDict"/>).</summary>
    public Dictionary<int, BallColor> ColoursInPlay { get; } = new();

    /// <summary>Told about every state change before it takes effect (<see cref="GamePlay.AdvertHook"/>).</summary>
    public IAdvertHook AdvertHook { get; set; } = NoAdverts.Instance;

    /// <summary>The development keys are on (<see cref="GamePlay.DevMode"/>).</summary>
    public bool DevMode { get; set; }
}
