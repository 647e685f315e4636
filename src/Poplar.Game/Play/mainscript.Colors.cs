using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Game.Play;

// The colours in play and the making of new launcher bubbles.
public sealed partial class mainscript
{
    /// <summary>Rebuilds <see cref="colorsDict"/>: the plain colours that still have a bubble on the board, in board-list order.</summary>
    public void GetColorsInGame() => throw NotBuilt.Yet(nameof(GetColorsInGame));

    /// <summary>Recolours the bubble in the launcher cell if its colour has left the board.</summary>
    public void SetColorsForNewBall() => throw NotBuilt.Yet(nameof(SetColorsForNewBall));

    /// <summary>Makes the next launcher bubble at <paramref name="vec"/>, spending one bubble of the supply; none when the supply is used up.</summary>
    public SceneObject? createFirstBall(Vector3 vec) => throw NotBuilt.Yet(nameof(createFirstBall));

    /// <summary>Whether <paramref name="b"/> holds this very object.</summary>
    public bool findInArray(List<SceneObject> b, SceneObject destObj) => throw NotBuilt.Yet(nameof(findInArray));
}
