using System.Collections;

namespace Poplar.Game.Play;

// The win sequence, the lose sequence and the wait after a continue.
public sealed partial class GamePlay
{
    /// <summary>The win sequence: the board drops, stars and score are kept, "MenuComplete" opens.</summary>
    public IEnumerator WinRoutine() => throw NotBuilt.Yet(nameof(WinRoutine));

    /// <summary>The lose sequence: "MenuPreGameOver" opens when no moves are left.</summary>
    public IEnumerator LoseRoutine() => throw NotBuilt.Yet(nameof(LoseRoutine));

    /// <summary>0.5 s after a continue, play resumes.</summary>
    public IEnumerator WaitAfterCloseRoutine() => throw NotBuilt.Yet(nameof(WaitAfterCloseRoutine));
}
