#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Play;

namespace Poplar.Game.Creatures;

/// <summary>
/// A butterfly that crosses the playfield from one side to the other. A bubble in flight catches it;
/// it is removed as soon as it leaves the band −4 ≤ x ≤ 4.
/// </summary>
public sealed class butterfly : Component
{
    /// <summary>Start x of a flight (mirrored for left to right), its depth and its length.</summary>
    private const float StartX = 3f;
    private const float StartDepth = -20f;
    private const float FlightLength = 18f;

    /// <summary>The start height is a whole number in this range (upper bound excluded).</summary>
    private const int MinHeight = -2;
    private const int MaxHeightExclusive = 5;

    /// <summary>Flight speed in shares of the way per second, normally and in arcade mode.</summary>
    private const float Speed = 1f;
    private const float ArcadeSpeed = 0.3f;

    /// <summary>A flight ends within this distance of its end point.</summary>
    private const float ArrivedDistance = 1f;

    private const float StepWait = 0.02f;

    /// <summary>A butterfly beyond this |x| is removed.</summary>
    private const float Edge = 4f;

    /// <summary>Where the current flight started.</summary>
    public Vector3 tempPosition;

    /// <summary>Where the current flight ends.</summary>
    public Vector3 targetPrepare;

    /// <summary>Kept with the butterfly's record; no rule uses it.</summary>
    public bool started;

    /// <summary>Copied from the play controller when first active; a paused butterfly never flies.</summary>
    public bool isPaused;

    /// <summary>Time at which the current flight started.</summary>
    public float startTime;

    /// <summary>Copied from the play controller when first active; slows the flight.</summary>
    public bool arcadeMode;

    /// <summary>1 for a flight from right to left, any other value for left to right.</summary>
    public int revertButterFly;

    protected override void Start()
    {
        var controller = mainscript.Instance;
        if (controller != null)
        {
            isPaused = controller.isPaused;
            arcadeMode = controller.arcadeMode;
        }

        int k = Random.Range(MinHeight, MaxHeightExclusive);
        if (revertButterFly == 1)
        {
            Transform.Position = new Vector3(StartX, k, StartDepth);
            flyTo(new Vector3(StartX - FlightLength, k, 0f));
        }
        else
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            Transform.Position = new Vector3(-StartX, k, StartDepth);
            flyTo(new Vector3(-StartX + FlightLength, k, 0f));
        }
    }

    protected override void Update()
    {
        float x = Transform.Position.X;
        if (x < -Edge || x > Edge) Destroy(SceneObject);
    }

    /// <summary>Flies to <paramref name="v"/> (x and y; the depth stays).</summary>
    public void flyTo(Vector3 v) => bounceTo(v);

    /// <summary>Flies to <paramref name="v"/> (x and y; the depth stays).</summary>
    public void bounceTo(Vector3 v)
    {
        targetPrepare = new Vector3(v.X, v.Y, Transform.Position.Z);
        tempPosition = Transform.Position;
        startTime = Time.Time;
        StartRoutine(Fly());
    }

    private IEnumerator Fly()
    {
        float s = arcadeMode ? ArcadeSpeed : Speed;
        while (Vector3.Distance(Transform.Position, targetPrepare) > ArrivedDistance && !isPaused)
        {
            float f = MathF.Min(1f, (Time.Time - startTime) * s);
            Transform.Position = Vector3.Lerp(tempPosition, targetPrepare, f);
            yield return Wait.Seconds(StepWait);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var o = other.SceneObject;
        if (!o.Name.StartsWith("ball", StringComparison.Ordinal)) return;
        var bubble = o.GetComponent<ball>();
        if (bubble != null && bubble.setTarget) Destroy(SceneObject);
    }
}
