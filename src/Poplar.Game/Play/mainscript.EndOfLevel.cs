using System.Collections;

namespace Poplar.Game.Play;

// The lose check and the clearing of a rounded level.
public sealed partial class mainscript
{
    /// <summary>The lose check: after 0.7 s, with no moves back and bubbles left while playing, the level is lost.</summary>
    public IEnumerator GameOverRoutine() => throw NotBuilt.Yet(nameof(GameOverRoutine));

    /// <summary>Starts the rounded-level clearing routine (the centre bubble flies off once it is alone).</summary>
    public void CheckFreeChicken() => throw NotBuilt.Yet(nameof(CheckFreeChicken));
}
