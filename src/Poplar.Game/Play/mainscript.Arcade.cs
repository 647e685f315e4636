using System.Collections;
using System.Numerics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Engine.Tweening;
using Poplar.Game.Board;

namespace Poplar.Game.Play;

// The arcade drop and the push-up of the board.
public sealed partial class mainscript
{
    /// <summary>Radius of the arcade occupancy scan around each cell.</summary>
    public const float ArcadeScanRadius = 0.1f;

    /// <summary>How far and how fast the push-up moves the board.</summary>
    public const float PushUpDistance = 0.5f, PushUpSeconds = 0.3f;

    /// <summary>Arcade drop: every board bubble drops one row and a new row of random bubbles appears on top.</summary>
    public void dropDown()
    {
        dropingDown = true;
        foreach (var bounce in Runtime.Objects.FindAll<bouncer>())
            if (bounce.SceneObject.Layer == Layers.Ball) bounce.SendMessage("dropDown");
        var builder = creatorBall;
        if (builder != null) builder.createRow(0);
    }

    /// <summary>The arcade occupancy scan: every cell takes the board bubble found on it.</summary>
    public IEnumerator getBallsForMesh()
    {
        foreach (var cellObject in Runtime.Objects.FindAllWithTag("Mesh"))
        {
            var cell = cellObject.GetComponent<Grid>();
            if (cell == null) continue;
            foreach (var hit in Runtime.Physics.OverlapCircleAll(cellObject.Transform.Position, ArcadeScanRadius, 1 << Layers.Ball))
                cell.busy = hit.SceneObject;
        }
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>Pushes the board up by half a unit, unless a push is under way.</summary>
    public void dropUp()
    {
        if (dropingDown) return;
        if (creatorBall != null) creatorBall.AddMesh();
        dropingDown = true;
        var meshes = Runtime.Find(creatorBall.MeshesObjectName);
        if (meshes == null) return;
        var target = meshes.Transform.Position + new Vector3(0f, PushUpDistance, 0f);
        Runtime.Tweens.MoveTo(meshes.Transform, target, PushUpSeconds, Ease.Linear).OnCompleteMessage(meshes, "OnMoveFinished");
    }

    /// <summary>End of the push-up tween.</summary>
    public void OnMoveFinished() => dropingDown = false;
}
