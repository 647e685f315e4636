using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Routines;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// The aim line: a row of small dots from the launcher toward the aim point, bent once where the
/// path meets a side wall and cut off where it first touches a bubble or the top, plus the ghost
/// bubble standing in the free cell where the shot is predicted to land. One per level;
/// <see cref="Instance"/> is the current one. The prediction and the dot placement live in their
/// own partial files.
/// </summary>
public sealed partial class DrawLine : Component
{
    /// <summary>The current aim line.</summary>
    public static DrawLine? Instance { get => GameContext.Current.AimLine; set => GameContext.Current.AimLine = value; }

    /// <summary>Three-vertex line on the same object, kept in step with the prediction.</summary>
    public LineRenderer? line;

    /// <summary>This frame's copy of the shooter's aiming state.</summary>
    public bool draw;

    /// <summary>The half-turn added to the bounce angle: 180 or 0 per wall hit.</summary>
    public float addAngle = 90f;

    /// <summary>Template of one dot (with a <see cref="LinePoint"/>).</summary>
    public Template? pointer;

    /// <summary>The dots of the first part.</summary>
    public SceneObject?[] pointers = new SceneObject?[17];

    /// <summary>The dots of the bent part.</summary>
    public SceneObject?[] pointers2 = new SceneObject?[3];

    /// <summary>Dots at or above this height are switched off.</summary>
    public Transform? EndBar;

    /// <summary>The aim point; the shot aims at the same point.</summary>
    public Transform? MousePoint;

    /// <summary>Index of the first dot that touches a bubble or the top; -1 when none.</summary>
    public int positionScanBall = -1;

    /// <summary>W0 the start, W1 the end of the first part, W2 the far point of the bent part.</summary>
    public static Vector2[] waypoints => GameContext.Current.AimWaypoints;

    /// <summary>Names of the dot objects: the first part's, then the bent part's, followed by the slot index.</summary>
    public const string FirstDotName = "Pointer_", BentDotName = "Pointer2_";

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        Instance = this;
        line = GetComponent<LineRenderer>();
        GeneratePoints();
        GeneratePositionsPoints();
        HidePoints();
        var start = Transform.Position.XY();
        waypoints[0] = start;
        waypoints[1] = start + new Vector2(0f, 5f);
        StartRoutine(HidePointer2());
    }

    /// <summary>A second after start-up, the bent part's dots beyond the first three are made fully transparent.</summary>
    public IEnumerator HidePointer2()
    {
        Runtime.Log.Info("Hide Point");
        yield return Wait.Seconds(1f);
        for (int i = 3; i < pointers2.Length; i++)
        {
            var dot = pointers2[i];
            if (dot != null && dot.GetComponent<SpriteRenderer>() is { } r) r.Alpha = 0f;
        }
    }
}
