#pragma warning disable CS8981 // the game's own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Play;

namespace Poplar.Game.Board;

/// <summary>
/// The bounce component on every bubble: the straight hop from the next-bubble cell into the
/// launcher cell. On arrival the bubble is told it is the bubble ready to fire ("newBall").
/// </summary>
public sealed class bouncer : Component
{
    /// <summary>Length of the hop into the launcher cell in seconds.</summary>
    public const float HopSeconds = 0.3f;

    /// <summary>Copy of the play controller's pause flag taken at <see cref="Initialize"/>.</summary>
    public bool isPaused;

    /// <summary>Copy of the play controller's top border taken at <see cref="Initialize"/>.</summary>
    public float topBorder;

    /// <summary>The bubble's position when it was last initialised.</summary>
    public Vector3 startPosition;

    /// <summary>True while a hop is under way.</summary>
    public bool moving;

    private Poplar.Engine.Routines.Routine? _hop;

    /// <summary>Copies the controller's pause flag and border and notes the bubble's position.</summary>
    public void Initialize()
    {
        var controller = mainscript.Instance;
        if (controller != null)
        {
            isPaused = controller!.isPaused;
            topBorder = controller.topBorder;
        }
        startPosition = Transform.Position;
        StopRoutine(_hop);
        _hop = null;
        moving = false;
    }

    /// <summary>
    /// Hops the bubble in a straight line to <paramref name="position"/> in 0.3 s, then sends it
    /// "newBall". As the hop starts the colours in play are refreshed.
    /// </summary>
    public void bounceToCatapult(Vector3 position)
    {
        var controller = mainscript.Instance;
        if (controller != null)
        {
            controller!.GetColorsInGame();
            controller.SetColorsForNewBall();
        }
        StopRoutine(_hop);
        _hop = StartRoutine(Hop(position));
    }

    private IEnumerator Hop(Vector3 to)
    {
        moving = true;
        var from = Transform.Position;
        float t = 0f;
        while (t < HopSeconds)
        {
            yield return null;
            t += Time.DeltaTime;
            Transform.Position = Vector3.Lerp(from, to, Math.Clamp(t / HopSeconds, 0f, 1f));
        }
        Transform.Position = to;
        moving = false;
        _hop = null;
        // As the "newBall" message would, but without looking for its receivers among the bubble's
        // components by reflection: this component is the only one of a bubble that has the step.
        if (SceneObject.ActiveInHierarchy) newBall();
    }

    /// <summary>The bubble has arrived in the launcher cell and is the bubble ready to fire.</summary>
    public void newBall()
    {
        var b = GetComponent<ball>();
        if (b != null) b.newBall = true;
    }
}
