using System.Numerics;
using System.Runtime.InteropServices;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct Pair
    {
        public long Key;
        public Collider2D A, B;     // A has the lower creation id
        public bool Trigger;
        public bool Entered;        // the enter report already went out during this step
        public Vector2 Point;
        public Vector2 Normal;      // from B toward A
        public Vector2 RelativeVelocity; // A minus B
    }

    private List<Pair> _previous = new(), _current = new();
    private Dictionary<long, int> _previousIndex = new(), _currentIndex = new();
    private readonly Collision2D _sideA = new(), _sideB = new();

    private static long PairKey(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Advances the simulation by one physics step and reports contacts.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        SyncAll();

        _current.Clear();
        _currentIndex.Clear();
        _stepBodies.Clear();
        _stepBodies.AddRange(_bodies);

        // Kinematic bodies first, so that dynamic ones meet them where they end the step.
        foreach (var b in _stepBodies)
        {
            if (!b.registered || !b.Simulated || b.BodyType != BodyType.Kinematic) continue;
            b.SyncFromTransform();
            if (b.hasMoveTarget) { b.position = b.moveTarget; b.hasMoveTarget = false; }
            else b.position += b.Velocity * dt;
            b.force = Vector2.Zero;
            b.WriteTransform();
            RefreshBodyShapes(b);
        }

        foreach (var b in _stepBodies)
        {
            if (_bodyEpoch != _syncedEpoch) SyncAll();
            if (!b.IsSimulatedDynamic) continue;
            b.SyncFromTransform();
            var v = b.Velocity;
            v += (Gravity * b.GravityScale + b.force / b.Mass) * dt;
            if (b.LinearDrag != 0f) v *= 1f / (1f + b.LinearDrag * dt);
            b.Velocity = v;
            b.force = Vector2.Zero;
            if (b.hasMoveTarget)
            {
                b.position = b.moveTarget;
                b.hasMoveTarget = false;
                b.WriteTransform();
                RefreshBodyShapes(b);
            }
            else if (b.CollisionDetection == CollisionDetectionMode2D.Continuous) Sweep(b, dt);
            else MoveDiscrete(b, dt);
        }

        if (_bodyEpoch != _syncedEpoch) SyncAll();
        FindTouches();
        Report();

        (_previous, _current) = (_current, _previous);
        (_previousIndex, _currentIndex) = (_currentIndex, _previousIndex);
    }

    // ---- moving dynamic bodies ---------------------------------------------------------------

    /// <summary>Whether a moving body's shape is stopped or reported by <paramref name="o"/> along its way.</summary>
    private bool Obstacle(Collider2D s, Collider2D o)
    {
        if (!Live(o) || ReferenceEquals(o.body, s.body)) return false;
        if (o.body is not null && o.body.BodyType == BodyType.Dynamic) return false; // dynamic pairs: reported at the end
        return LayersMeet(s, o);
    }

    private bool PairKnown(long key) => _currentIndex.ContainsKey(key) || _previousIndex.ContainsKey(key);

    private void Sweep(Body2D b, float dt)
    {
        float remaining = 1f;
        for (int iter = 0; iter < MaxContactIterations && remaining > 0f; iter++)
        {
            var v = b.Velocity;
            var d = v * (dt * remaining);
            if (d == Vector2.Zero) return;

            // Earliest event over the body's circles.
            double bestT = double.PositiveInfinity;
            long bestKey = long.MaxValue;
            Collider2D? bestS = null, bestO = null;
            var shapes = b.colliders;
            for (int si = 0; si < shapes.Count; si++)
            {
                var s = shapes[si];
                if (s.Kind != ShapeKind.Circle || !s.registered) continue;
                var min = Vector2.Min(s.aabbMin, s.aabbMin + d) - new Vector2(Geometry.ContactSlop);
                var max = Vector2.Max(s.aabbMax, s.aabbMax + d) + new Vector2(Geometry.ContactSlop);
                _candidates.Clear();
                _grid.Query(min, max, _candidates);
                for (int oi = 0; oi < _candidates.Count; oi++)
                {
                    var o = _candidates[oi];
                    if (!Obstacle(s, o)) continue;
                    bool trigger = s.IsTrigger || o.IsTrigger;
                    long key = PairKey(s, o);
                    if (trigger && PairKnown(key)) continue;
                    double t;
                    float sep = Geometry.CircleContact(s.center, s.radius, o, out var n, out _);
                    if (sep <= Geometry.ContactSlop)
                    {
                        if (!trigger && Vector2.Dot(v, n) >= 0f) continue; // touching but leaving
                        t = 0;
                    }
                    else
                    {
                        t = Geometry.SweepCircle(s.center, s.radius, d, o);
                        if (t < 0) continue;
                    }
                    if (t < bestT || (t == bestT && key < bestKey))
                    {
                        bestT = t;
                        bestKey = key;
                        bestS = s;
                        bestO = o;
                    }
                }
            }

            if (bestS is null || bestO is null)
            {
                MoveBy(b, d);
                return;
            }

            float tf = (float)bestT;
            if (tf > 0f) MoveBy(b, d * tf);
            remaining *= 1f - tf;

            var self = bestS;
            var other = bestO;
            bool isTrigger = self.IsTrigger || other.IsTrigger;
            Geometry.CircleContact(self.center, self.radius, other, out var normal, out var point);
            var relative = v - VelocityOf(other);
            if (!isTrigger) Respond(b, self, other, normal);

            if (!PairKnown(bestKey))
            {
                int index = AddPair(self, other, isTrigger, point, normal, relative);
                var list = CollectionsMarshal.AsSpan(_current);
                list[index].Entered = true;
                DispatchEnter(list[index]);
                // The handlers may have stopped, moved or removed the body.
                if (!b.IsSimulatedDynamic) return;
                if (_bodyEpoch != _syncedEpoch) SyncAll();
                b.SyncFromTransform();
                RefreshBodyShapes(b);
            }
        }
    }

    private void MoveBy(Body2D b, Vector2 delta)
    {
        b.position += delta;
        b.WriteTransform();
        RefreshBodyShapes(b);
    }

    /// <summary>Turns the velocity at a solid contact: reflected by the bounciness, never into the shape.</summary>
    private static void Respond(Body2D b, Collider2D self, Collider2D other, Vector2 normal)
    {
        var v = b.Velocity;
        float vn = Vector2.Dot(v, normal);
        if (vn >= 0f) return;
        float e = Math.Clamp(MathF.Max(self.EffectiveBounciness, other.EffectiveBounciness), 0f, 1f);
        float speed = v.Length();
        var r = v - (1f + e) * vn * normal;
        if (e >= 1f)
        {
            float len = r.Length();
            if (len > 0f) r *= speed / len;
        }
        else
        {
            // Whatever rounding left pointing inward is removed.
            float rn = Vector2.Dot(r, normal);
            if (rn < 0f) r -= rn * normal;
        }
        b.Velocity = r;
    }

    private void MoveDiscrete(Body2D b, float dt)
    {
        MoveBy(b, b.Velocity * dt);
        // Push the body's solid circles out of the solid shapes they ended in.
        var shapes = b.colliders;
        for (int si = 0; si < shapes.Count; si++)
        {
            var s = shapes[si];
            if (s.Kind != ShapeKind.Circle || s.IsTrigger || !s.registered) continue;
            _candidates.Clear();
            _grid.Query(s.aabbMin, s.aabbMax, _candidates);
            SortById(_candidates);
            for (int oi = 0; oi < _candidates.Count; oi++)
            {
                var o = _candidates[oi];
                if (o.IsTrigger || !Obstacle(s, o)) continue;
                float sep = Geometry.CircleContact(s.center, s.radius, o, out var n, out _);
                if (sep >= 0f) continue;
                MoveBy(b, n * -sep);
                Respond(b, s, o, n);
            }
        }
    }

    private static void SortById(List<Collider2D> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Id > c.Id) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    // ---- touches and reports -----------------------------------------------------------------

    private int AddPair(Collider2D x, Collider2D y, bool trigger, Vector2 point, Vector2 normalTowardX, Vector2 relativeX)
    {
        bool xFirst = x.Id < y.Id;
        var p = new Pair
        {
            Key = PairKey(x, y),
            A = xFirst ? x : y,
            B = xFirst ? y : x,
            Trigger = trigger,
            Point = point,
            Normal = xFirst ? normalTowardX : -normalTowardX,
            RelativeVelocity = xFirst ? relativeX : -relativeX,
        };
        int index = _current.Count;
        _current.Add(p);
        _currentIndex[p.Key] = index;
        return index;
    }

    /// <summary>Every touching pair in which at least one shape has a simulated body.</summary>
    private void FindTouches()
    {
        var slop = new Vector2(Geometry.ContactSlop);
        foreach (var b in _stepBodies)
        {
            if (!b.registered || !b.Simulated) continue;
            var shapes = b.colliders;
            for (int si = 0; si < shapes.Count; si++)
            {
                var s = shapes[si];
                if (!s.registered) continue;
                _candidates.Clear();
                _grid.Query(s.aabbMin - slop, s.aabbMax + slop, _candidates);
                for (int oi = 0; oi < _candidates.Count; oi++)
                {
                    var o = _candidates[oi];
                    if (!Live(o) || ReferenceEquals(o.body, s.body) || !LayersMeet(s, o)) continue;
                    long key = PairKey(s, o);
                    bool known = _currentIndex.TryGetValue(key, out int index);
                    if (known && !_current[index].Entered) continue; // found from the other body
                    float sep = Geometry.Contact(s, o, out var n, out var point);
                    if (sep > Geometry.ContactSlop) continue;
                    var rel = VelocityOf(s) - VelocityOf(o);
                    if (known)
                    {
                        // Entered during the sweep: keep the flag, take the end-of-step contact.
                        var span = CollectionsMarshal.AsSpan(_current);
                        bool first = ReferenceEquals(span[index].A, s);
                        span[index].Point = point;
                        span[index].Normal = first ? n : -n;
                        continue;
                    }
                    AddPair(s, o, s.IsTrigger || o.IsTrigger, point, n, rel);
                }
            }
        }
        SortPairs();
        _currentIndex.Clear();
        for (int i = 0; i < _current.Count; i++) _currentIndex[_current[i].Key] = i;
    }

    private long[] _pairKeys = new long[64];

    /// <summary>Puts the step's pairs in key order (keys are unique, so the order is the same however it is reached).</summary>
    private void SortPairs()
    {
        var span = CollectionsMarshal.AsSpan(_current);
        bool sorted = true;
        for (int i = 1; i < span.Length && sorted; i++) sorted = span[i - 1].Key < span[i].Key;
        if (sorted) return;
        if (_pairKeys.Length < span.Length) _pairKeys = new long[Math.Max(span.Length, _pairKeys.Length * 2)];
        var keys = _pairKeys.AsSpan(0, span.Length);
        for (int i = 0; i < span.Length; i++) keys[i] = span[i].Key;
        keys.Sort(span);
    }

    private void Report()
    {
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (p.Entered) continue;
            if (_previousIndex.ContainsKey(p.Key)) DispatchStay(p);
            else DispatchEnter(p);
        }
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!_currentIndex.ContainsKey(p.Key)) DispatchExit(p);
        }
    }

    private enum Kind { Enter, Stay, Exit }

    private void DispatchEnter(in Pair p) => Dispatch(p, Kind.Enter);

    private void DispatchStay(in Pair p) => Dispatch(p, Kind.Stay);

    private void DispatchExit(in Pair p) => Dispatch(p, Kind.Exit);

    private void Dispatch(in Pair p, Kind kind)
    {
        if (p.Trigger)
        {
            SendTrigger(p.A, p.B, kind);
            SendTrigger(p.B, p.A, kind);
            return;
        }
        // Reports never nest (handlers cannot step the world), so two objects serve every report.
        Fill(_sideA, p.A, p.B, p.Point, p.Normal, p.RelativeVelocity);
        SendCollision(p.A, _sideA, kind);
        Fill(_sideB, p.B, p.A, p.Point, -p.Normal, -p.RelativeVelocity);
        SendCollision(p.B, _sideB, kind);
    }

    private static void Fill(Collision2D c, Collider2D self, Collider2D other, Vector2 point, Vector2 normal, Vector2 rel)
    {
        c.OtherCollider = self;
        c.Collider = other;
        c.OtherBody = self.body;
        c.Body = other.body;
        c.Point = point;
        c.Normal = normal;
        c.RelativeVelocity = rel;
    }

    /// <summary>The objects that hear about a shape's contacts: its own, and its body's when that is an ancestor.</summary>
    private void SendTrigger(Collider2D self, Collider2D other, Kind kind)
    {
        if (!self.SceneObject.IsAlive) return;
        SendTriggerTo(self.SceneObject, other, kind);
        var bodyObject = self.body?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self.SceneObject) && bodyObject.IsAlive)
            SendTriggerTo(bodyObject, other, kind);
    }

    private void SendCollision(Collider2D self, Collision2D c, Kind kind)
    {
        if (!self.SceneObject.IsAlive) return;
        SendCollisionTo(self.SceneObject, c, kind);
        var bodyObject = c.OtherBody?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self.SceneObject) && bodyObject.IsAlive)
            SendCollisionTo(bodyObject, c, kind);
    }

    // Contact handlers run on every woken component of the object, enabled or not, like the usual engines.
    private void SendTriggerTo(SceneObject o, Collider2D other, Kind kind) => SendTo(o, new TriggerHandler(other), kind);

    private void SendCollisionTo(SceneObject o, Collision2D collision, Kind kind) => SendTo(o, new CollisionHandler(collision), kind);

    /// <summary>One kind of contact report: which components want it and how it is delivered.</summary>
    private interface IContactHandler
    {
        /// <summary>"Trigger" or "Collision", for the error report.</summary>
        string Label { get; }

        bool Wants(ComponentTypeInfo info, Kind kind);

        void Send(Component c, Kind kind);
    }

    private readonly struct TriggerHandler(Collider2D other) : IContactHandler
    {
        public string Label => "Trigger";

        public bool Wants(ComponentTypeInfo info, Kind kind) =>
            kind == Kind.Enter ? info.HasTriggerEnter : kind == Kind.Stay ? info.HasTriggerStay : info.HasTriggerExit;

        public void Send(Component c, Kind kind)
        {
            switch (kind)
            {
                case Kind.Enter: c.OnTriggerEnter2D(other); break;
                case Kind.Stay: c.OnTriggerStay2D(other); break;
                default: c.OnTriggerExit2D(other); break;
            }
        }
    }

    private readonly struct CollisionHandler(Collision2D collision) : IContactHandler
    {
        public string Label => "Collision";

        public bool Wants(ComponentTypeInfo info, Kind kind) =>
            kind == Kind.Enter ? info.HasCollisionEnter : kind == Kind.Stay ? info.HasCollisionStay : info.HasCollisionExit;

        public void Send(Component c, Kind kind)
        {
            switch (kind)
            {
                case Kind.Enter: c.OnCollisionEnter2D(collision); break;
                case Kind.Stay: c.OnCollisionStay2D(collision); break;
                default: c.OnCollisionExit2D(collision); break;
            }
        }
    }

    /// <summary>Delivers one contact report to the components of <paramref name="o"/> that handle it (the struct handler keeps it allocation-free).</summary>
    private void SendTo<THandler>(SceneObject o, THandler handler, Kind kind) where THandler : struct, IContactHandler
    {
        var comps = o.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.awoken || c is Collider2D || c is Body2D) continue;
            if (!handler.Wants(c.TypeInfo, kind)) continue;
            try { handler.Send(c, kind); }
            catch (Exception ex) { _runtime.ReportError($"{handler.Label} handler of {c} failed", ex); }
        }
    }
}
