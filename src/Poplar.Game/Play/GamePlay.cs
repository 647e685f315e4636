using Poplar.Engine.Scene;

namespace Poplar.Game.Play;

/// <summary>
/// The game-state holder: keeps the one state of the level and runs the two end-of-level
/// sequences (win and lose). Every component that behaves differently by state reads
/// <see cref="GameStatus"/>.
/// </summary>
public sealed partial class GamePlay : Component
{
    /// <summary>The current holder.</summary>
    public static GamePlay? Instance { get => GameContext.Current.StateHolder; set => GameContext.Current.StateHolder = value; }

    /// <summary>True once the second-chance offer of the continue window is hidden for the rest of the level.</summary>
    public bool secondChance;

    /// <summary>Backing field of <see cref="GameStatus"/>.</summary>
    public GameState gameStatus = GameState.Playing;

    /// <summary>True once the win sequence has started in this level.</summary>
    public bool winStarted;

    /// <summary>Raised when the win sequence starts.</summary>
    public Action? onWinBegin;

    /// <summary>Raised by the lose sequence.</summary>
    public Action? onLose;

    /// <summary>Raised at the end of the win sequence.</summary>
    public Action? onWinEnd;

    /// <summary>Told about every state change before it takes effect. The desktop game has no advert network.</summary>
    public static IAdvertHook AdvertHook { get => GameContext.Current.AdvertHook; set => GameContext.Current.AdvertHook = value; }

    /// <summary>Switches on the development keys W, L, D and M; the desktop host sets it for a development run.</summary>
    public static bool DevMode { get => GameContext.Current.DevMode; set => GameContext.Current.DevMode = value; }

    /// <summary>The game state; writing it runs the transition rules.</summary>
    public GameState GameStatus
    {
        get => gameStatus;
        set => SetStatus(value);
    }

    /// <summary>The state of the current holder; <see cref="GameState.Playing"/> when there is none.</summary>
    public static GameState Status => Instance != null ? Instance.gameStatus : GameState.Playing;

    /// <summary>Allows a second win sequence in this level.</summary>
    public void ManualActiveWinGame() => winStarted = false;

    protected override void Awake()
    {
        Instance = this;
        gameStatus = GameState.Playing;
    }

    private void SetStatus(GameState value)
    {
        var old = gameStatus;
        if (value == old)
        {
            if (value == GameState.WaitAfterClose) StartRoutine(WaitAfterCloseRoutine());
            return;
        }
        AdvertHook.OnStateChanging(value);
        switch (value)
        {
            case GameState.GameOver:
                StopAllRoutines();
                StartRoutine(LoseRoutine());
                gameStatus = GameState.GameOver;
                break;
            case GameState.Win:
                StopAllRoutines();
                if (!winStarted) StartRoutine(WinRoutine());
                gameStatus = GameState.Win;
                break;
            case GameState.WaitAfterClose:
                StartRoutine(WaitAfterCloseRoutine());
                gameStatus = GameState.WaitAfterClose;
                break;
            case GameState.Tutorial:
                // A tutorial may only interrupt normal play; asked for at any other time it
                // puts the game back into play.
                gameStatus = old == GameState.Playing ? GameState.Tutorial : GameState.Playing;
                break;
            default:
                gameStatus = value;
                break;
        }
        BabiesFollow(old, gameStatus);
    }

    /// <summary>The baby pandas cheer on a win, sulk on a loss, and idle again when play goes on after a loss.</summary>
    private static void BabiesFollow(GameState old, GameState now)
    {
        if (old == now || Board.creatorBall.Instance is not { } builder) return;
        if (now == GameState.Win) builder.PlayBabyAnimations(0);
        else if (now == GameState.GameOver) builder.PlayBabyAnimations(1);
        else if (now == GameState.Playing && old is GameState.GameOver or GameState.WaitForPopup or GameState.WaitAfterClose) builder.PlayBabyAnimations(2);
    }
}
