using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Board;

/// <summary>
/// The rounded-board rotator on "-Meshes": after every landing the board turns toward a new angle
/// and eases into it, spinning about its centre bubble, which stays where it stands through every
/// turn. The container's own origin lies some way above the centre bubble; turning about that
/// origin would swing the whole board around the screen instead of spinning it in place.
/// </summary>
public sealed class LockLevelRounded : Component
{
    /// <summary>Share of the angle between the shot and the pivot by which the board turns.</summary>
    public const float TurnShare = 0.25f;

    /// <summary>The creaking wheel.</summary>
    public const int TurnSound = 6;

    /// <summary>Closer than this (degrees) the blend snaps onto the new rotation instead of creeping forever.</summary>
    public const float SnapDegrees = 0.01f;

    /// <summary>The lock of the current rounded board.</summary>
    public static LockLevelRounded? Instance { get => GameContext.Current.RoundedLock; set => GameContext.Current.RoundedLock = value; }

    /// <summary>The last turn in degrees.</summary>
    public float angle;

    /// <summary>The rotation the board turns toward.</summary>
    public Quaternion newRot = Quaternion.Identity;

    /// <summary>Set by every turn; nothing reads it.</summary>
    public bool addForce;

    /// <summary>The board's start position.</summary>
    public Vector3 staticPos;

    protected override void Awake()
    {
        Instance = this;
    }

    /// <summary>The point the board turns about, in the board's own frame: where its centre bubble sits.</summary>
    public Vector3 PivotLocal { get; private set; }

    /// <summary>Where the pivot stands in the world; every turn keeps it there.</summary>
    public Vector3 Pivot { get; private set; }

    protected override void Start()
    {
        staticPos = Transform.Position;
        newRot = Quaternion.Identity;
        var centre = FindCentre();
        PivotLocal = centre != null ? Transform.InverseTransformPoint(centre.Position) : Vector3.Zero;
        Pivot = Transform.TransformPoint(PivotLocal);
    }

    /// <summary>The centre bubble of the board being built, or none (a board without one turns about its origin).</summary>
    private Transform? FindCentre()
    {
        var builder = creatorBall.Instance;
        if (builder == null) return null;
        foreach (var b in builder.CreatedBalls)
            if (b != null && b.SceneObject.Tag == nameof(BallColor.centerball)) return b.Transform;
        return null;
    }

    /// <summary>
    /// Where a board turned to <paramref name="rotation"/> must stand so that its point
    /// <paramref name="pivotLocal"/> (in its own frame, at scale <paramref name="scale"/>) stays at
    /// <paramref name="pivot"/> in the world.
    /// </summary>
    public static Vector3 PositionKeeping(Vector3 pivot, Vector3 pivotLocal, Quaternion rotation, Vector3 scale) =>
        pivot - Vector3.Transform(pivotLocal * scale, rotation);

    /// <summary>The turn, in degrees, for a bubble landing at <paramref name="landing"/>, with the launcher at <paramref name="launcher"/> and the pivot at <paramref name="pivot"/>.</summary>
    public static float TurnAngle(Vector3 launcher, Vector3 landing, Vector3 pivot)
    {
        var u = new Vector2(launcher.X - landing.X, launcher.Y - landing.Y);
        var v = new Vector2(landing.X - pivot.X, landing.Y - pivot.Y);
        float a = MathX.UnsignedAngle(u, v) * TurnShare;
        return pivot.X < landing.X ? -a : a;
    }

    /// <summary>Starts a turn of the board for a bubble landing at <paramref name="ballPosition"/>.</summary>
    public void Rotate(Vector3 flightTarget, Vector3 ballPosition)
    {
        var controller = mainscript.Instance;
        var launcher = controller != null && controller!.boxCatapult != null
            ? controller.boxCatapult!.Transform.Position
            : Vector3.Zero;
        angle = TurnAngle(launcher, ballPosition, Pivot);
        // A positive turn is clockwise on screen: about the axis pointing away from the viewer.
        var turn = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, -1f), angle * MathX.Deg2Rad);
        newRot = Quaternion.Normalize(Transform.Rotation * turn);
        addForce = true;
        if (SoundBase.Instance != null) SoundBase.Instance!.PlayOneShotSound(TurnSound);
    }

    protected override void Update()
    {
        var current = Transform.Rotation;
        if (current == newRot) return;
        TurnTo(AngleBetween(current, newRot) < SnapDegrees
            ? newRot
            : Quaternion.Lerp(current, newRot, Math.Clamp(Time.DeltaTime, 0f, 1f)));
    }

    /// <summary>Turns the board to <paramref name="rotation"/> about its pivot, which stays where it stands.</summary>
    private void TurnTo(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        Transform.Position = PositionKeeping(Pivot, PivotLocal, rotation, Transform.LossyScale);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }
}
