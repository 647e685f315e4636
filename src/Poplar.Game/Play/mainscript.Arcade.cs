using System.Collections;

namespace Poplar.Game.Play;

// The arcade drop and the push-up of the board.
public sealed partial class mainscript
{
    /// <summary>Arcade drop: every board bubble drops one row and a new row of random bubbles appears on top.</summary>
    public void dropDown() => throw NotBuilt.Yet(nameof(dropDown));

    /// <summary>The arcade occupancy scan: every cell takes the board bubble found on it.</summary>
    public IEnumerator getBallsForMesh() => throw NotBuilt.Yet(nameof(getBallsForMesh));

    /// <summary>Pushes the board up by half a unit, unless a push is under way.</summary>
    public void dropUp() => throw NotBuilt.Yet(nameof(dropUp));

    /// <summary>End of the push-up tween.</summary>
    public void OnMoveFinished() => throw NotBuilt.Yet(nameof(OnMoveFinished));
}
