using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;
using Poplar.Game.Board;

namespace Poplar.Game.Aim;

/// <summary>
/// Looking ahead for a player that plans its shots: the aim line's own prediction for an aim point,
/// run at once as a frame with the pointer held there would run it, with everything it touched put
/// back afterwards. No frame passes, no time goes by and no random number is drawn.
/// </summary>
public sealed partial class DrawLine
{
    /// <summary>
    /// The free cell the aim line predicts for the aim point <paramref name="aim"/> (as the aim point
    /// stands after its own limits), or none when it predicts none. Nothing of the game is left changed:
    /// the aim point, the dots, the ghost bubble, the predicted cell and the launcher bubble's stop are
    /// all as they were.
    /// </summary>
    public SceneObject? PredictFor(Vector2 aim)
    {
        var shooter = ShootFx.instance;
        var builder = creatorBall.Instance;
        if (MousePoint == null || shooter == null || builder == null) return null;
        var saved = new SavedLine(this, shooter, builder);
        try
        {
            builder.targetBall = null;
            shooter.isReadyShoot = true;
            MousePoint.Position = new Vector3(aim.X, aim.Y, MousePoint.Position.Z);
            Update();
            return builder.targetBall;
        }
        finally
        {
            saved.Restore();
        }
    }

    /// <summary>Everything one prediction may change, as it stood before.</summary>
    private sealed class SavedLine
    {
        private readonly DrawLine _line;
        private readonly ShootFx _shooter;
        private readonly creatorBall _builder;
        private readonly bool _ready, _draw;
        private readonly float _addAngle;
        private readonly int _scan;
        private readonly Vector2[] _waypoints;
        private readonly Vector3 _mouse;
        private readonly Vector3[] _guide;
        private readonly SavedDot[] _dots;
        private readonly SceneObject? _target;
        private readonly Vector3 _ghostAt;
        private readonly Sprite? _ghostSprite;
        private readonly Bubble.ball? _shooting;
        private readonly bool _stopNearTarget;

        public SavedLine(DrawLine line, ShootFx shooter, creatorBall builder)
        {
            _line = line;
            _shooter = shooter;
            _builder = builder;
            _ready = shooter.isReadyShoot;
            _draw = line.draw;
            _addAngle = line.addAngle;
            _scan = line.positionScanBall;
            _waypoints = (Vector2[])waypoints.Clone();
            _mouse = line.MousePoint!.LocalPosition;
            var guide = line.line;
            _guide = new Vector3[guide != null ? guide.PositionCount : 0];
            for (int i = 0; i < _guide.Length; i++) _guide[i] = guide!.GetPosition(i);
            _dots = new SavedDot[line.pointers.Length + line.pointers2.Length];
            for (int i = 0; i < line.pointers.Length; i++) _dots[i] = new SavedDot(line.pointers[i]);
            for (int i = 0; i < line.pointers2.Length; i++) _dots[line.pointers.Length + i] = new SavedDot(line.pointers2[i]);
            _target = builder.targetBall;
            var ghost = builder.ballGPS;
            if (ghost != null)
            {
                _ghostAt = ghost.Transform.LocalPosition;
                _ghostSprite = ghost.GetComponent<SpriteRenderer>()?.Sprite;
            }
            var shooting = builder.ballcurrentShoot != null ? builder.ballcurrentShoot.busy : null;
            _shooting = shooting != null ? shooting.GetComponent<Bubble.ball>() : null;
            _stopNearTarget = _shooting != null && _shooting.stopBallNearTarget;
        }

        public void Restore()
        {
            _shooter.isReadyShoot = _ready;
            _line.draw = _draw;
            _line.addAngle = _addAngle;
            _line.positionScanBall = _scan;
            Array.Copy(_waypoints, waypoints, Math.Min(_waypoints.Length, waypoints.Length));
            if (_line.MousePoint != null && _line.MousePoint.LocalPosition != _mouse) _line.MousePoint.LocalPosition = _mouse;
            var guide = _line.line;
            if (guide != null)
                for (int i = 0; i < _guide.Length && i < guide.PositionCount; i++) guide.SetPosition(i, _guide[i]);
            foreach (var dot in _dots) dot.Restore();
            _builder.targetBall = _target;
            var ghost = _builder.ballGPS;
            if (ghost != null)
            {
                if (ghost.Transform.LocalPosition != _ghostAt) ghost.Transform.LocalPosition = _ghostAt;
                if (ghost.GetComponent<SpriteRenderer>() is { } r) r.Sprite = _ghostSprite;
            }
            if (_shooting != null) _shooting.stopBallNearTarget = _stopNearTarget;
        }
    }

    /// <summary>One dot as it stood: where, how big, on or off, shown or hidden, its picture and its crawl.</summary>
    private readonly struct SavedDot
    {
        private readonly SceneObject? _dot;
        private readonly Vector3 _at, _scale;
        private readonly bool _active, _shown;
        private readonly Sprite? _sprite;
        private readonly Vector2 _start, _next;

        public SavedDot(SceneObject? dot)
        {
            _dot = dot;
            if (dot == null) return;
            _at = dot.Transform.LocalPosition;
            _scale = dot.Transform.LocalScale;
            _active = dot.ActiveSelf;
            var r = dot.GetComponent<SpriteRenderer>();
            _shown = r != null && r.Enabled;
            _sprite = r?.Sprite;
            var p = dot.GetComponent<LinePoint>();
            if (p != null)
            {
                _start = p.startPoint;
                _next = p.nextPoint;
            }
        }

        public void Restore()
        {
            if (_dot == null) return;
            if (_dot.Transform.LocalPosition != _at) _dot.Transform.LocalPosition = _at;
            if (_dot.Transform.LocalScale != _scale) _dot.Transform.LocalScale = _scale;
            if (_dot.ActiveSelf != _active) _dot.SetActive(_active);
            if (_dot.GetComponent<SpriteRenderer>() is { } r)
            {
                r.Enabled = _shown;
                r.Sprite = _sprite;
            }
            if (_dot.GetComponent<LinePoint>() is { } p)
            {
                p.startPoint = _start;
                p.nextPoint = _next;
            }
        }
    }
}
