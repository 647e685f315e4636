using Poplar.Engine.Scene;
using Poplar.Game.Meta;

namespace Poplar.Game.Play;

/// <summary>
/// The pause window's behaviour: while it shows, the game status is <see cref="GameState.Pause"/> and
/// the game's clock stands still (the board, the flying bubble, the timed routines and the physics all
/// wait); when it hides, the status it interrupted comes back and the clock runs again.
/// </summary>
public sealed class PauseOnEnable : Component
{
    /// <summary>The pause window's name under "Canvas".</summary>
    public const string WindowName = "PanelPauseMenu";

    /// <summary>The status before the window opened.</summary>
    public GameState lastState = GameState.Playing;

    private bool _stopped;
    private float _timeScale = 1f;

    protected override void OnEnable()
    {
        var state = GamePlay.Instance;
        if (state != null)
        {
            lastState = state.GameStatus;
            state.GameStatus = GameState.Pause;
        }
        if (!_stopped)
        {
            _timeScale = Runtime.Clock.TimeScale;
            Runtime.Clock.TimeScale = 0f;
            _stopped = true;
        }
    }

    protected override void OnDisable()
    {
        RunClock();
        var state = GamePlay.Instance;
        if (state != null && state.GameStatus == GameState.Pause) state.GameStatus = lastState;
    }

    protected override void OnDestroy() => RunClock();

    private void RunClock()
    {
        if (!_stopped) return;
        _stopped = false;
        Runtime.Clock.TimeScale = _timeScale;
    }

    /// <summary>
    /// The resume button: play goes on. A pause taken after the win sequence began runs that sequence
    /// again from its start (the status goes through play back to the win).
    /// </summary>
    public void OnPressResume()
    {
        var state = GamePlay.Instance;
        bool win = lastState == GameState.Win;
        // The clock runs again at once, so the restarted sequence and the play that follows are not held.
        RunClock();
        if (state != null)
        {
            if (win) state.ManualActiveWinGame();
            lastState = GameState.Playing;
            state.GameStatus = GameState.Playing;
            if (win) state.GameStatus = GameState.Win;
        }
        if (win) lastState = GameState.Win;
        WindowStyle.Close(SceneObject);
    }
}
