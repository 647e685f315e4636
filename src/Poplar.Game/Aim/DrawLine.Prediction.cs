using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Play;

namespace Poplar.Game.Aim;

/// <summary>
/// The per-frame prediction: one line cast from the launcher toward the aim point, with one bounce,
/// then the dots along both parts probing for the first bubble they touch. The path and the landing
/// are worked out by <see cref="Trace"/> and <see cref="FindTouching"/>, which only read the game; the
/// frame places the dots afterwards to show what they found. A look-ahead (<see cref="PredictCell"/>)
/// runs the same search for the landing, over the same way points, with a cast at walls and bubbles
/// only (<see cref="TraceParts"/>) that falls back to the frame's own cast when it cannot tell.
/// </summary>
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

    /// <summary>The two parts of the line for one aim, and what the guide line is given.</summary>
    private struct LinePath
    {
        public Vector2 W1, W2;
        public float AddAngle;
        public bool SetGuide1, SetGuide2;
        public Vector3 Guide1, Guide2;
    }

    /// <summary>The first touching dot of a landing: its set, its slot, its probe and where it stands.</summary>
    private struct Touch
    {
        public bool Second;
        public int Index;
        public LinePoint? Probe;
        public Vector3 At;
    }

    protected override void Update()
    {
        draw = ShootFx.instance != null && ShootFx.instance.ReadyShoot;
        if (!draw)
        {
            KeepHidden();
            return;
        }
        if (mainscript.StopControl) return;
        if (MousePoint == null) return;

        var aim = MousePoint.Position.XY();
        var start = Transform.Position;
        SetLine(0, start);
        var w0 = start.XY();
        waypoints[0] = w0;

        // An aim point on the launcher itself gives no direction: keep the last prediction.
        if ((aim - w0).LengthSquared() < 1e-12f) return;
        var path = Trace(w0, aim);
        waypoints[1] = path.W1;
        waypoints[2] = path.W2;
        addAngle = path.AddAngle;
        if (path.SetGuide1) SetLine(1, path.Guide1);
        if (path.SetGuide2) SetLine(2, path.Guide2);

        GeneratePositionsPoints();
    }

    /// <summary>
    /// Where the two parts run for an aim point: the line cast from <paramref name="w0"/> toward
    /// <paramref name="aim"/>, cut where it first meets a side wall (then bent) or a bubble. It starts
    /// from the way points and half-turn as they stand (a cast that meets nothing keeps them) and
    /// changes nothing.
    /// </summary>
    private LinePath Trace(Vector2 w0, Vector2 aim)
    {
        var path = new LinePath { W1 = waypoints[1], W2 = waypoints[2], AddAngle = addAngle };
        var u = Vector2.Normalize(aim - w0);
        var end = w0 + ProbeLength * u;

        int borderLayer = Layers.Border;
        int ballLayer = Layers.Ball;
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
            path.SetGuide1 = true;
            path.Guide1 = p.ToVector3();
            // The half-turn follows the side of the first part as it last ended.
            path.AddAngle = path.W1.X < 0 ? 0f : 180f;

            if (obj.Layer == borderLayer && obj.Name != GameOverBorderName && obj.Name != RoundedBorderName)
            {
                path.W1 = p;
                path.Guide1 = new Vector3(aim.X, aim.Y, 0f);
                var back = w0 - p;
                float angle = p.X > 0
                    ? MathX.UnsignedAngle(back, new Vector2(0f, FarPointLength))
                    : MathX.UnsignedAngle(back, new Vector2(0f, -FarPointLength));
                path.W2 = FarPoint(angle + path.AddAngle);
                path.SetGuide2 = true;
                path.Guide2 = path.W2.ToVector3();
                break;
            }
            if (obj.Layer == ballLayer)
            {
                path.SetGuide2 = true;
                path.Guide2 = p.ToVector3();
                path.W1 = path.W2 = p;
                break;
            }
            path.W1 = path.W2 = end;
        }
        return path;
    }

    /// <summary>Layers whose hits end the first part: the side walls (bounce) and the bubbles (stop).</summary>
    private static int EndingMask => Layers.DefaultQueryMask & ((1 << Layers.Border) | (1 << Layers.Ball));

    /// <summary>
    /// W1 and W2 as <see cref="Trace"/> gives them, from a cast over the walls and bubbles alone. Of the
    /// other hits, only whether one comes before the ending hit matters (the half-turn then follows the
    /// far end of the cast instead of the last first part), and only for a bounce whose two choices
    /// differ; <paramref name="startInside"/> (a passed-through shape holds the start, so the full cast
    /// meets it first) settles most of those. False when this cannot tell: the full cast is then needed.
    /// <para>The cast first reaches only a little past where the last aim's first part ended: neighbouring
    /// aims end near each other, and the board beyond the ending hit, full of shapes, is then never
    /// walked. A ray along the same direction finds the same hits at the same distances as far as it
    /// reaches, so a hit found well inside its reach is the one the whole cast finds first.</para>
    /// </summary>
    private bool TraceParts(Vector2 w0, Vector2 aim, bool startInside, out Vector2 w1, out Vector2 w2)
    {
        var u = Vector2.Normalize(aim - w0);
        var end = w0 + ProbeLength * u;
        // The direction the line cast takes from its two ends, so that the ray below runs along it exactly.
        var along = end - w0;
        float near = _lastEnding + NearCastExtra;
        if (near < ProbeLength && along.LengthSquared() > 0f)
        {
            int nearHits = CastEnding(w0, along, near);
            var nearFound = ReadEnding(nearHits, w0, end, startInside, out w1, out w2, out float at, out _);
            if (nearFound != Ending.None && at <= near - NearCastSlack)
            {
                _lastEnding = at;
                return nearFound == Ending.Found;
            }
        }
        int hits = CastEnding(w0, end, float.NaN);
        var found = ReadEnding(hits, w0, end, startInside, out w1, out w2, out float distance, out bool passed);
        _lastEnding = found == Ending.None ? ProbeLength : distance;
        switch (found)
        {
            case Ending.Found: return true;
            case Ending.Unclear: return false;
        }
        // Nothing ends the first part: any hit at all leaves both way points at the far end of the cast.
        if (!passed && !startInside) return false;
        w1 = w2 = end;
        return true;
    }

    /// <summary>How far past the last aim's ending hit the first, short cast reaches.</summary>
    private const float NearCastExtra = 0.75f;

    /// <summary>A hit of the short cast closer than this to its reach is checked by the whole cast.</summary>
    private const float NearCastSlack = 0.05f;

    /// <summary>Where the first part of the last traced aim ended, along its cast.</summary>
    private float _lastEnding = ProbeLength;

    private enum Ending { None, Found, Unclear }

    /// <summary>
    /// Casts over the walls and bubbles into <see cref="_hits"/>: the line from <paramref name="w0"/> to
    /// <paramref name="to"/> when <paramref name="reach"/> is not a number, otherwise the ray from
    /// <paramref name="w0"/> along <paramref name="to"/> that far.
    /// </summary>
    private int CastEnding(Vector2 w0, Vector2 to, float reach)
    {
        int mask = EndingMask;
        while (true)
        {
            int hits = float.IsNaN(reach)
                ? Runtime.Physics.LinecastNonAlloc(w0, to, _hits, mask)
                : Runtime.Physics.RaycastNonAlloc(w0, to, _hits, reach, mask);
            if (hits < _hits.Length) return hits;
            _hits = new RaycastHit2D[_hits.Length * 2];
        }
    }

    /// <summary>
    /// The first hit of <see cref="_hits"/> that ends the first part, and the way points it gives:
    /// <see cref="Ending.Unclear"/> when the half-turn of its bounce cannot be told without the other
    /// hits, <see cref="Ending.None"/> when no hit ends it. <paramref name="at"/> is its distance;
    /// <paramref name="passed"/> tells whether a hit that ends nothing came before it (or at all).
    /// </summary>
    private Ending ReadEnding(int hits, Vector2 w0, Vector2 end, bool startInside, out Vector2 w1, out Vector2 w2, out float at, out bool passed)
    {
        w1 = waypoints[1];
        w2 = waypoints[2];
        at = float.PositiveInfinity;
        passed = false;
        for (int h = 0; h < hits; h++)
        {
            var hit = _hits[h];
            var other = hit.Collider;
            if (other == null) continue;
            var obj = other.SceneObject;
            var p = hit.Point;
            if (!EndsFirstPart(obj, out bool wall))
            {
                passed = true;
                continue;
            }
            at = hit.Distance;
            return EndOn(wall, p, at, passed, w0, end, startInside, out w1, out w2);
        }
        return Ending.None;
    }

    /// <summary>Whether a shape's object ends the first part: a side wall (<paramref name="wall"/>, a bounce) or a bubble (a stop).</summary>
    private static bool EndsFirstPart(SceneObject obj, out bool wall)
    {
        wall = obj.Layer == Layers.Border && obj.Name != GameOverBorderName && obj.Name != RoundedBorderName;
        return wall || obj.Layer == Layers.Ball;
    }

    /// <summary>
    /// The way points of a first part ended at <paramref name="p"/>, <paramref name="distance"/> along the
    /// cast, by a wall or a bubble; <paramref name="passed"/> tells whether the cast crossed another shape first.
    /// </summary>
    private static Ending EndOn(bool wall, Vector2 p, float distance, bool passed, Vector2 w0, Vector2 end, bool startInside, out Vector2 w1, out Vector2 w2)
    {
        var last = waypoints[1];
        if (!wall)
        {
            w1 = w2 = p;
            return Ending.Found;
        }
        w1 = last;
        w2 = waypoints[2];
        // A shape holding the start is met at distance 0: before this wall unless the wall is met there too.
        bool before = passed || (startInside && distance > 0f);
        if (!before && (end.X < 0) != (last.X < 0)) return Ending.Unclear;
        float add = (before ? end : last).X < 0 ? 0f : 180f;
        var back = w0 - p;
        float angle = p.X > 0
            ? MathX.UnsignedAngle(back, new Vector2(0f, FarPointLength))
            : MathX.UnsignedAngle(back, new Vector2(0f, -FarPointLength));
        w1 = p;
        w2 = FarPoint(angle + add);
        return Ending.Found;
    }

    /// <summary>
    /// <see cref="TraceParts"/> worked out over the shapes the fan files along the aim, each tested as the
    /// cast tests it, instead of a cast through the physics world's grid: the same hits at the same
    /// distances, so the same answer. None when the fan cannot tell: two shapes met at the very same
    /// distance come in creation order in the cast, which only the cast knows.
    /// </summary>
    private bool? TraceAlongFan(RayFan fan, Vector2 w0, Vector2 aim, bool startInside, out Vector2 w1, out Vector2 w2)
    {
        w1 = waypoints[1];
        w2 = waypoints[2];
        var u = Vector2.Normalize(aim - w0);
        var end = w0 + ProbeLength * u;
        // The cast's own direction and length, from its two ends.
        var along = end - w0;
        float length = along.Length();
        if (!(length > 0f) || w0 != fan.Origin) return null;
        var dir = along / length;
        var physics = Runtime.Physics;
        bool metInside = physics.QueriesStartInColliders;
        int mask = EndingMask;
        float ending = float.PositiveInfinity, firstPassed = float.PositiveInfinity;
        Collider2D? ender = null;
        bool endingWall = false, tie = false;
        var everywhere = fan.Everywhere;
        var shapes = fan.Along(dir, out var nears);
        for (int i = -everywhere.Length; i < shapes.Length; i++)
        {
            var shape = i < 0 ? everywhere[~i] : shapes[i]!;
            if (i >= 0 && nears[i] > ending) break;
            float t = physics.RayDistance(shape, w0, dir, length, mask);
            if (t < 0f || (t == 0f && !metInside)) continue;
            if (!EndsFirstPart(shape.SceneObject, out bool wall))
            {
                if (t < firstPassed) firstPassed = t;
                continue;
            }
            if (t < ending)
            {
                ending = t;
                ender = shape;
                endingWall = wall;
                tie = false;
            }
            else if (t == ending) tie = true;
        }
        if (ender is null)
        {
            // Nothing ends the first part: any hit at all leaves both way points at the far end of the cast.
            if (float.IsPositiveInfinity(firstPassed) && !startInside) return false;
            w1 = w2 = end;
            return true;
        }
        if (tie || firstPassed == ending) return null;
        var p = w0 + dir * ending;
        return EndOn(endingWall, p, ending, firstPassed < ending, w0, end, startInside, out w1, out w2) == Ending.Found;
    }

    private readonly List<Collider2D> _inside = new(8);

    /// <summary>
    /// Whether a shape the full cast passes through (neither a wall nor a bubble) certainly holds
    /// <paramref name="w0"/>, so that the cast from there meets it at distance 0. A circle is held to
    /// the cast's own test of its start; a miss here only costs a full cast later.
    /// </summary>
    internal bool StartsInsidePassedShape(Vector2 w0)
    {
        Runtime.Physics.OverlapCircle(w0, 0f, _inside, Layers.DefaultQueryMask & ~EndingMask);
        foreach (var shape in _inside)
        {
            if (shape is BoxCollider2D) return true;
            if (shape is CircleCollider2D circle)
            {
                var m = w0 - circle.WorldCenter;
                double r = circle.WorldRadius;
                double cc = (double)m.X * m.X + (double)m.Y * m.Y - r * r;
                if (cc <= 0) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The free cell the aim line would predict for the aim point <paramref name="aim"/> (as the aim
    /// point stands after its own limits), worked out as a frame with the pointer held there works it
    /// out, from the way points as they stand. Nothing is placed or changed: no dot, no ghost bubble,
    /// no predicted cell. None when the aim line would predict none (a shot still settling, no bubble
    /// touched, no free cell beside the touch).
    /// </summary>
    public Grid? PredictCell(Vector2 aim) => Predict(aim, null);

    /// <summary>
    /// <see cref="PredictCell"/> for many aim points over one still board: what the aims share is mapped
    /// once (<see cref="LookAheadMaps"/>), so each aim needs next to no physics query of its own.
    /// <paramref name="cells"/> gets one cell (or none) per aim point.
    /// </summary>
    public void PredictCells(ReadOnlySpan<Vector2> aims, Span<Grid?> cells)
    {
        if (cells.Length < aims.Length) throw new ArgumentException("One cell per aim point is needed.", nameof(cells));
        var maps = SharedMaps ??= new LookAheadMaps();
        var w0 = Transform.Position.XY();
        float probe = LargestProbeRadius();
        // One query finds the shapes of both maps: the search shapes and the walls and bubbles.
        float gather = MathF.Max(ProbeField.GatherRadius(probe), RayFan.GatherRadius(ProbeLength));
        Runtime.Physics.OverlapCircle(w0, gather, maps.Nearby, EndingMask | (1 << Layers.BallSearch));
        // Every aim's first part leaves the launcher, and its dots are probed from the first touching one on.
        maps.Probes.Build(Runtime, w0, probe, maps.Nearby, FirstTouchingDot / DotsPerUnit - ClearSlack);
        maps.Probes.StartInside = StartsInsidePassedShape(w0);
        maps.Casts.Build(w0, ProbeLength, EndingMask, maps.Nearby);
        maps.Nearby.Clear();
        maps.FreeCells.Reset(w0);
        maps.AnsweringMask = LinePoint.AnsweringMask(Runtime);
        try
        {
            for (int i = 0; i < aims.Length; i++) cells[i] = Predict(aims[i], maps);
        }
        finally
        {
            maps.Forget(w0);
        }
    }

    /// <summary>
    /// What a look-ahead over many aims maps once for the board as it stands: where a dot's probe may
    /// touch and what it answers, the walls and bubbles by direction from the launcher, and the free
    /// cells around the touches (filled as the touches come). Built afresh for each look-ahead and let go
    /// of after it; the buffers are kept for reuse from shot to shot and from game to game, one set per
    /// thread (games may run side by side), as filling them fresh for every game costs more than a shot.
    /// </summary>
    private sealed class LookAheadMaps
    {
        public readonly ProbeField Probes = new();
        public readonly RayFan Casts = new();
        public readonly FreeCellMap FreeCells = new();
        public readonly List<Collider2D> Nearby = new(512);
        public int AnsweringMask;

        /// <summary>Lets go of every shape and cell mapped, so that maps kept for the next look-ahead hold on to no scene.</summary>
        public void Forget(Vector2 centre)
        {
            Probes.Forget();
            Casts.Forget();
            FreeCells.Reset(centre);
            Nearby.Clear();
        }
    }

    [ThreadStatic] private static LookAheadMaps? SharedMaps;

    private Grid? Predict(Vector2 aim, LookAheadMaps? maps)
    {
        var builder = creatorBall.Instance;
        if (MousePoint == null || ShootFx.instance == null || builder == null) return null;
        if (mainscript.StopControl) return null;
        // The aim point as it reads back once placed there.
        var aimAt = PlacedUnder(MousePoint.Parent, new Vector3(aim.X, aim.Y, MousePoint.Position.Z)).XY();
        var w0 = Transform.Position.XY();
        if ((aimAt - w0).LengthSquared() < 1e-12f) return null;
        if (builder.prevScanMesh) return null;
        bool startInside = maps != null ? maps.Probes.StartInside : StartsInsidePassedShape(w0);
        Vector2 w1 = default, w2 = default;
        bool? viaFan = maps != null ? TraceAlongFan(maps.Casts, w0, aimAt, startInside, out w1, out w2) : null;
        if (!(viaFan ?? TraceParts(w0, aimAt, startInside, out w1, out w2)))
        {
            var path = Trace(w0, aimAt);
            w1 = path.W1;
            w2 = path.W2;
        }
        var touch = FindTouching(w0, w1, w2, maps?.Probes, maps?.AnsweringMask ?? LinePoint.AnsweringMask(Runtime));
        if (touch.Probe is null) return null;
        if (maps != null && maps.FreeCells.TryFind(Runtime, touch.At, out var cell)) return cell;
        return touch.Probe.FreeCellNear(touch.At);
    }

    /// <summary>
    /// The first dot that touches a bubble or the top, over the dots W0 → W1 and then W1 → W2 as
    /// <see cref="GeneratePositionsPoints"/> places them (the two nearest the launcher never count);
    /// <see cref="Touch.Index"/> is -1 when none does. With a <paramref name="field"/>, dots that no
    /// bubble's probe can reach are passed over without a probe, and the others answered from it where
    /// it can; the probes that run ask for the layers of <paramref name="mask"/> (<see cref="LinePoint.AnsweringMask"/>).
    /// </summary>
    private Touch FindTouching(Vector2 w0, Vector2 w1, Vector2 w2, ProbeField? field, int mask)
    {
        var touch = new Touch { Index = -1 };
        if (FirstTouching(pointers, ref _probes, w0, w1, FirstTouchingDot, field, mask, ref touch)) return touch;
        if (FirstTouching(pointers2, ref _probes2, w1, w2, 0, field, mask, ref touch)) touch.Second = true;
        return touch;
    }

    private bool FirstTouching(SceneObject?[] set, ref LinePoint?[] probes, Vector2 from, Vector2 to, int first, ProbeField? field, int mask, ref Touch touch)
    {
        var segment = to - from;
        float length = segment.Length();
        var v = length > 0f ? segment / length : Vector2.Zero;
        Fit(ref probes, set.Length);
        // A part leaving the map's centre passes over the dots the map turns down all the way out there.
        if (field != null && from == field.Centre && length > 0f)
            first = Math.Max(first, FirstDotBeyond(field.ClearAlong(v) - ClearSlack));
        for (int i = first; i < set.Length; i++)
        {
            float t = i / DotsPerUnit;
            if (!(t < length)) break;
            var at = from + t * v;
            // The map is made for the largest probe of the dots, with a margin far above the rounding of
            // a dot's placement under its parent.
            if (field != null && !field.MayTouch(at)) continue;
            var dot = set[i];
            if (dot == null) continue;
            var probe = ProbeOf(dot, i, ref probes);
            if (probe is null) continue;
            var placed = PlacedUnder(dot.Transform.Parent, new Vector3(at.X, at.Y, 0f));
            var here = placed.XY();
            if (!((field?.TouchesAt(here, probe)) ?? probe.Touches(here, mask))) continue;
            touch.Index = i;
            touch.Probe = probe;
            touch.At = placed;
            return true;
        }
        return false;
    }

    /// <summary>Slack between a dot's distance along its part and the distances the probe map clears, far above the rounding of the dot's place.</summary>
    private const float ClearSlack = 1e-3f;

    /// <summary>
    /// The first slot whose dot stands at least <paramref name="distance"/> along its part (a few dozen at
    /// most: the map clears no more than its reach). Started from the slot the product gives and moved
    /// to the first whose own distance, worked out as the dots' placement works it out, reaches it.
    /// </summary>
    internal static int FirstDotBeyond(float distance)
    {
        if (!(distance > 0f)) return 0;
        int i = (int)MathF.Min(distance * DotsPerUnit, 1 << 20);
        while (i > 0 && (i - 1) / DotsPerUnit >= distance) i--;
        while (i / DotsPerUnit < distance) i++;
        return i;
    }

    /// <summary>The probes of the dots of each set, by slot, looked up once.</summary>
    private LinePoint?[] _probes = [], _probes2 = [];

    private static LinePoint? ProbeOf(SceneObject dot, int slot, ref LinePoint?[] probes)
    {
        if (probes.Length <= slot) Array.Resize(ref probes, slot + 1);
        var probe = probes[slot];
        if (probe is null || !ReferenceEquals(probe.SceneObject, dot) || !probe.IsAlive)
            probes[slot] = probe = dot.GetComponent<LinePoint>();
        return probe;
    }

    private float LargestProbeRadius() =>
        MathF.Max(LargestProbeRadius(pointers, ref _probes), LargestProbeRadius(pointers2, ref _probes2));

    private static float LargestProbeRadius(SceneObject?[] set, ref LinePoint?[] probes)
    {
        float r = 0f;
        Fit(ref probes, set.Length);
        for (int i = 0; i < set.Length; i++)
        {
            var dot = set[i];
            if (dot == null) continue;
            if (ProbeOf(dot, i, ref probes) is { } p) r = MathF.Max(r, p.radius);
        }
        return r;
    }

    /// <summary>
    /// Where an object placed at the world point <paramref name="world"/> under <paramref name="parent"/>
    /// reads its position back: the point taken into the parent's space and out again, rounded as the
    /// transform rounds it.
    /// </summary>
    private static Vector3 PlacedUnder(Transform? parent, Vector3 world) =>
        parent is null ? world : parent.TransformPoint(parent.InverseTransformPoint(world));

    /// <summary>
    /// The far point of the bent part: (0, 100) turned clockwise on screen by <paramref name="degrees"/>,
    /// measured from the world origin.
    /// </summary>
    public static Vector2 FarPoint(float degrees)
    {
        float r = degrees * MathX.Deg2Rad;
        return new Vector2(FarPointLength * MathF.Sin(r), FarPointLength * MathF.Cos(r));
    }

    private void SetLine(int index, Vector3 point)
    {
        if (line != null && index < line.PositionCount) line.SetPosition(index, point);
    }
}
