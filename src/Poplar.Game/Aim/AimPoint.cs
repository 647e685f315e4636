using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// Moves the aim point (the aim line's <c>MousePoint</c>) with the player's aim: while the pointer
/// is held off the interface it stands under the pointer, except that an aim lower than
/// <see cref="minimumAngle"/> above the horizontal is turned up to that angle, so every shot goes up
/// the board. The shot aims at the same point.
/// </summary>
public sealed class AimPoint : Component
{
    /// <summary>Default lowest aim above the horizontal, in degrees.</summary>
    public const float DefaultMinimumAngle = 8f;

    /// <summary>Lowest aim above the horizontal, in degrees, on either side.</summary>
    public float minimumAngle = DefaultMinimumAngle;

    /// <summary>Where the aim is measured from: the launcher's mouth.</summary>
    public Transform? origin;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (!input.PointerHeld || InputWrapper.IsCursorOverUI(Runtime)) return;
        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        var from = origin != null ? origin.Position.XY() : Vector2.Zero;
        var pointer = camera.ScreenToWorldPoint(input.PointerPosition).XY();
        var at = LimitAim(from, pointer, minimumAngle);
        Transform.Position = new Vector3(at.X, at.Y, 0f);
    }

    /// <summary>
    /// The aim point for a pointer at <paramref name="pointer"/>: the pointer itself when it lies at
    /// least <paramref name="minimumDegrees"/> above the horizontal through <paramref name="from"/>;
    /// otherwise the point at the same distance turned up to that angle, on the pointer's side
    /// (straight down counts as the right side). A pointer on the launcher aims straight up.
    /// </summary>
    public static Vector2 LimitAim(Vector2 from, Vector2 pointer, float minimumDegrees)
    {
        var d = pointer - from;
        float distance = d.Length();
        if (distance < 1e-5f) return from + Vector2.UnitY;
        float angle = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg; // -180 .. 180, 90 straight up
        float low = minimumDegrees, high = 180f - minimumDegrees;
        if (angle >= low && angle <= high) return pointer;
        float limited = angle > high ? high : angle < -90f ? high : low;
        float r = limited * MathX.Deg2Rad;
        return from + distance * new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>The aim's angle above the horizontal, in degrees (90 straight up), as the aim point stands now.</summary>
    public float CurrentAngle()
    {
        var from = origin != null ? origin.Position.XY() : Vector2.Zero;
        var d = Transform.Position.XY() - from;
        return d.LengthSquared() < 1e-10f ? 90f : MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
    }
}
