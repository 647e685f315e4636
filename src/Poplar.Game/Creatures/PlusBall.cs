using System.Collections;
using System.Numerics;
using Poplar.Engine.Curves;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Level;

namespace Poplar.Game.Creatures;

/// <summary>The extra-move token: flies from a burst plus-three bubble into the launcher and adds a move.</summary>
public sealed class PlusBall : Component
{
    /// <summary>Length of the flight into the launcher cell.</summary>
    public const float FlightSeconds = 0.3f;

    /// <summary>Time of the sideways swing and of the dip under the launcher.</summary>
    public const float SwingTime = 0.15f, DipTime = 0.2f;

    /// <summary>Starts the token's flight (message "PlayAnim").</summary>
    public void PlayAnim() => StartRoutine(Flight());

    /// <summary>The token's path from <paramref name="start"/> to the launcher cell at <paramref name="launcher"/>.</summary>
    public static (Curve X, Curve Y) FlightCurves(Vector3 start, Vector3 launcher)
    {
        var x = Curve.Flat((0f, start.X), (SwingTime, start.X > 1f ? 1f : -1f), (FlightSeconds, launcher.X));
        var y = Curve.Flat((0f, start.Y), (DipTime, launcher.Y - 1f), (FlightSeconds, launcher.Y));
        return (x, y);
    }

    private IEnumerator Flight()
    {
        var cell = Runtime.Find(Board.Grid.LauncherCellName);
        var launcher = cell != null ? cell.Transform.Position : Transform.Position;
        var (x, y) = FlightCurves(Transform.Position, launcher);
        float began = Time.Time;
        float last = -1f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (last >= FlightSeconds)
            {
                LevelData.LimitAmount = LevelData.LimitAmount + 1;
                LevelData.LimitAmountDisplay = LevelData.LimitAmountDisplay + 1;
                Destroy(SceneObject);
                yield break;
            }
            last = Time.Time - began;
            Transform.Position = new Vector3(x.Evaluate(last), y.Evaluate(last), 0f);
        }
    }
}
