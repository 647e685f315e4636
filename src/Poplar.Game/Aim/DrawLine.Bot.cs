using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// Looking ahead for a player that plans its shots: the aim line's own prediction for an aim point,
/// worked out at once as a frame with the pointer held there would work it out. No frame passes, no
/// time goes by, no random number is drawn and nothing of the game is touched.
/// </summary>
public sealed partial class DrawLine
{
    /// <summary>
    /// The cell the aim line predicts for the aim point <paramref name="aim"/> (as the aim point stands
    /// after its own limits), or none when it predicts none (<see cref="PredictCell"/>). Nothing of the
    /// game is changed: the aim point, the dots, the ghost bubble, the predicted cell and the launcher
    /// bubble's stop all stay as they are.
    /// </summary>
    public SceneObject? PredictFor(Vector2 aim) => PredictCell(aim)?.SceneObject;
}
