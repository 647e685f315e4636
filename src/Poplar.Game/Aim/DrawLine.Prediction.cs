using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Play;

namespace Poplar.Game.Aim;

/// <summary>The per-frame prediction: one line cast from the launcher toward the aim point, with one bounce.</summary>
public sealed partial class DrawLine
{
    /// <summary>Length of the cast from the launcher toward the aim point.</summary>
    public const float ProbeLength = 10f;

    /// <summary>Length of the vector whose turn gives the far point of the bent part.</summary>
    public const float FarPointLength = 100f;

    /// <summary>Borders that the prediction passes through without a bounce.</summary>
    public const string GameOverBorderName = "GameOverBorder", RoundedBorderName = "borderForRoundedLevels";

    /// <summary>The line cast's hits, kept between frames (grown when a cast fills it).</summary>
    private RaycastHit2D[] _hits = new RaycastHit2D[32];

    protected override void Update()
    {
        draw = ShootFx.instance != null && ShootFx.instance.ReadyShoot;
        if (!draw)
        {
            HidePoints();
            return;
        }
        if (mainscript.StopControl) return;
        if (MousePoint == null) return;

        var aim = MousePoint.Position.XY();
        var start = Transform.Position;
        SetLine(0, start);
        var w0 = start.XY();
        waypoints[0] = w0;

        var toAim = aim - w0;
        // An aim point on the launcher itself gives no direction: keep the last prediction.
        if (toAim.LengthSquared() < 1e-12f) return;
        var u = Vector2.Normalize(toAim);
        var end = w0 + ProbeLength * u;

        int borderLayer = Layers.NameToLayer("Border");
        int ballLayer = Layers.NameToLayer("Ball");
        int hits = Runtime.Physics.LinecastNonAlloc(w0, end, _hits);
        while (hits == _hits.Length)
        {
            _hits = new RaycastHit2D[_hits.Length * 2];
            hits = Runtime.Physics.LinecastNonAlloc(w0, end, _hits);
        }
        for (int h = 0; h < hits; h++)
        {
            var hit = _hits[h];
            var other = hit.Collider;
            if (other == null) continue;
            var obj = other.SceneObject;
            var p = hit.Point;
            SetLine(1, p.ToVector3());
            addAngle = waypoints[1].X < 0 ? 0f : 180f;

            if (obj.Layer == borderLayer && obj.Name != GameOverBorderName && obj.Name != RoundedBorderName)
            {
                waypoints[1] = waypoints[2] = p;
                SetLine(1, new Vector3(aim.X, aim.Y, 0f));
                var back = w0 - p;
                float angle = p.X > 0
                    ? MathX.UnsignedAngle(back, new Vector2(0f, FarPointLength))
                    : MathX.UnsignedAngle(back, new Vector2(0f, -FarPointLength));
                waypoints[2] = FarPoint(angle + addAngle);
                SetLine(2, waypoints[2].ToVector3());
                break;
            }
            if (obj.Layer == ballLayer)
            {
                SetLine(1, p.ToVector3());
                SetLine(2, p.ToVector3());
                waypoints[1] = waypoints[2] = p;
                break;
            }
            waypoints[1] = waypoints[2] = end;
        }

        GeneratePositionsPoints();
    }

    /// <summary>
    /// The far point of the bent part: (0, 100) turned clockwise on screen by <paramref name="degrees"/>,
    /// measured from the world origin.
    /// </summary>
    public static Vector2 FarPoint(float degrees)
    {
        float r = degrees * MathX.Deg2Rad;
        return new Vector2(FarPointLength * MathF.Sin(r), FarPointLength * MathF.Cos(r));
    }

    /// <summary>The angle between two vectors in degrees, 0 to 180; 0 when either has no length.</summary>

    private void SetLine(int index, Vector3 point)
    {
        if (line != null && index < line.PositionCount) line.SetPosition(index, point);
    }
}
