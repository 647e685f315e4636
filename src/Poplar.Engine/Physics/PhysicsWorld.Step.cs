using System.Numerics;
using System.Runtime.CompilerServices;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum Reported : byte { Stay, Enter, InSweep }

    private struct Pair
    {
        public long Key;
        public Collider2D A, B;     // A has the lower creation id
        public bool Trigger;
        public bool Entered;        // the enter report already went out during this step's sweep
        public bool Verified;       // found touching at the end of its step as Evaluate finds it
        public bool FinderIsA;      // the shape whose body found the touch (its velocity comes first)
        public Reported Report;
        public Vector2 Point;
        public Vector2 Normal;      // from B toward A
        public Vector2 RelativeVelocity; // A minus B
    }

    // The touching pairs as the last step left them, in key order; rebuilt only when something that
    // matters to contacts changed. The other buffers are scratch space of one step. They start at a
    // size that a level's touches stay within (a few dozen touching at once, up to about a hundred
    // coming or going in a step), so that a game seldom grows them, and grow by doubling.
    private Pair[] _pairs = new Pair[64];
    private int _pairCount;
    // The keys of those pairs, kept with them, for telling at once whether a pair is among them.
    private readonly PairKeySet _touching = new();
    private Pair[] _new = new Pair[128];
    private int _newCount;
    private Pair[] _exits = new Pair[128];
    private int _exitCount;
    private Pair[] _entered = new Pair[8];
    private int _enteredCount;
    private int _unverifiedCount;
    private long[] _pairKeys = new long[64];
    private int[] _pairOrder = new int[64];
    private Pair[] _sorted = new Pair[128];

    // Shapes that changed since the last contact round carry its number; the round's list of them stops
    // growing past a few (the touches are then looked for from the bodies' side).
    private const int DirtyListLimit = 32;
    private int _round;
    private readonly Collider2D[] _dirty = new Collider2D[DirtyListLimit];
    private int _dirtyCount;
    private bool _dirtyOverflow;
    private bool _allDirty = true;
    private int _stepStamp;

    // A box around every changed shape of the round, as it was when marked and after every later
    // refresh: a shape of a body that did not change, whose surroundings miss it, has no new touch
    // to look for. Empty (min above max) at the start of a round.
    private Vector2 _dirtyMin = new(float.PositiveInfinity), _dirtyMax = new(float.NegativeInfinity);

    private readonly Collision2D _sideA = new(), _sideB = new();

    private static long PairKey(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// The shape's contacts are looked at again in the next round: it moved, turned or changed size,
    /// came or went, changed its body, its layer or whether it is a trigger.
    /// </summary>
    // Inlined: a gliding board marks every one of its shapes in each step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void MarkContactDirty(Collider2D c)
    {
        // Comparisons leave out a NaN box, which no query meets either. Each bound is chosen rather
        // than stored under a branch: which way the comparison goes is a coin toss along a board.
        var min = c.aabbMin;
        var max = c.aabbMax;
        _dirtyMin = new Vector2(min.X < _dirtyMin.X ? min.X : _dirtyMin.X, min.Y < _dirtyMin.Y ? min.Y : _dirtyMin.Y);
        _dirtyMax = new Vector2(max.X > _dirtyMax.X ? max.X : _dirtyMax.X, max.Y > _dirtyMax.Y ? max.Y : _dirtyMax.Y);
        if (c.changedRound == _round) return;
        c.changedRound = _round;
        if (_dirtyCount < DirtyListLimit) _dirty[_dirtyCount++] = c;
        else _dirtyOverflow = true;
    }

    private bool Dirty(Collider2D c) => c.changedRound == _round;

    /// <summary>Advances the simulation by one physics step and reports contacts.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        SyncForContacts();

        _stepBodies.Clear();
        _stepBodies.AddRange(_bodies);
        int stamp = ++_stepStamp;
        for (int i = 0; i < _stepBodies.Count; i++) _stepBodies[i].stepStamp = stamp;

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
            if (_bodyEpoch != _syncedEpoch) SyncForContacts();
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

        if (_bodyEpoch != _syncedEpoch) SyncForContacts();
        FindTouches();
        Report();
    }

    // ---- moving dynamic bodies ---------------------------------------------------------------

    /// <summary>Whether a moving body's shape is stopped or reported by <paramref name="o"/> along its way.</summary>
    private bool Obstacle(Collider2D s, Collider2D o)
    {
        if (!Live(o) || ReferenceEquals(o.body, s.body)) return false;
        if (o.body is not null && o.body.BodyType == BodyType.Dynamic) return false; // dynamic pairs: reported at the end
        return LayersMeet(s, o);
    }

    /// <summary>Whether the pair touched at the end of the last step or entered during this one.</summary>
    private bool PairKnown(long key) => _touching.Contains(key) || IndexOfEntered(key) >= 0;

    private int IndexOfEntered(long key)
    {
        for (int i = 0; i < _enteredCount; i++)
            if (_entered[i].Key == key) return i;
        return -1;
    }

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
                _grid.QueryLeavingOut(min, max, _layerMasks[s.layer], shapes, _candidates); // its own shapes are no obstacle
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
                var entered = MakePair(self, other, isTrigger, point, normal, relative);
                entered.Entered = true;
                entered.Report = Reported.InSweep;
                Append(ref _entered, ref _enteredCount, entered);
                DispatchEnter(entered);
                // The handlers may have stopped, moved or removed the body.
                if (!b.IsSimulatedDynamic) return;
                if (_bodyEpoch != _syncedEpoch) SyncForContacts();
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
            _grid.QuerySolidsLeavingOut(s.aabbMin, s.aabbMax, _layerMasks[s.layer], shapes, _candidates); // its own shapes are no obstacle
            // Pushing out moves the body, never what is an obstacle: those are picked first, and only
            // they are put in creation order.
            int kept = 0;
            for (int oi = 0; oi < _candidates.Count; oi++)
            {
                var o = _candidates[oi];
                if (!o.IsTrigger && Obstacle(s, o)) _candidates.Set(kept++, o);
            }
            _candidates.Truncate(kept);
            _candidates.SortById();
            for (int oi = 0; oi < _candidates.Count; oi++)
            {
                var o = _candidates[oi];
                float sep = Geometry.CircleContact(s.center, s.radius, o, out var n, out _);
                if (sep >= 0f) continue;
                MoveBy(b, n * -sep);
                Respond(b, s, o, n);
            }
        }
    }

    // ---- touches and reports -----------------------------------------------------------------

    private static Pair MakePair(Collider2D x, Collider2D y, bool trigger, Vector2 point, Vector2 normalTowardX, Vector2 relativeX)
    {
        bool xFirst = x.Id < y.Id;
        return new Pair
        {
            Key = PairKey(x, y),
            A = xFirst ? x : y,
            B = xFirst ? y : x,
            Trigger = trigger,
            FinderIsA = xFirst,
            Point = point,
            Normal = xFirst ? normalTowardX : -normalTowardX,
            RelativeVelocity = xFirst ? relativeX : -relativeX,
        };
    }

    private static void Append(ref Pair[] buffer, ref int count, in Pair p)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = p;
    }

    /// <summary>The body through which a shape looks for touches this step, or null: a simulated body in this step's list.</summary>
    private Body2D? Finder(Collider2D c)
    {
        if (!c.registered) return null;
        var b = c.body;
        return b is not null && b.stepStamp == _stepStamp && b.registered && b.Simulated ? b : null;
    }

    /// <summary>
    /// Whether <paramref name="s"/>, looking for touches from its body, finds <paramref name="o"/> touching:
    /// <paramref name="o"/>'s box meets <paramref name="s"/>'s widened by the slop, it takes part, is not on the
    /// same body, their layers meet and they are within the slop.
    /// </summary>
    private bool Touches(Collider2D s, Collider2D o, out Vector2 normal, out Vector2 point)
    {
        var slop = new Vector2(Geometry.ContactSlop);
        normal = point = default;
        if (!Geometry.AabbOverlap(o, s.aabbMin - slop, s.aabbMax + slop)) return false;
        if (!Live(o) || ReferenceEquals(o.body, s.body) || !LayersMeet(s, o)) return false;
        return Geometry.Contact(s, o, out normal, out point) <= Geometry.ContactSlop;
    }

    /// <summary>
    /// Works a pair out afresh, as looking for touches from every body in turn finds it: the shape of
    /// the body that comes first in the step's list looks first, and the first that finds the touch
    /// gives the contact. False when neither finds it, and then the pair is left untouched.
    /// </summary>
    private bool Evaluate(ref Pair p)
    {
        var a = p.A;
        var b = p.B;
        if (!LookOrder(a, b, out bool aLooks, out bool bLooks, out bool aFirst)) return false;
        for (int turn = 0; turn < 2; turn++)
        {
            bool fromA = aFirst == (turn == 0);
            if (!(fromA ? aLooks : bLooks)) continue;
            var s = fromA ? a : b;
            var o = fromA ? b : a;
            if (!Touches(s, o, out var n, out var point)) continue;
            p.Trigger = s.IsTrigger || o.IsTrigger;
            p.FinderIsA = fromA;
            p.Point = point;
            p.Normal = fromA ? n : -n;
            var rel = VelocityOf(s) - VelocityOf(o);
            p.RelativeVelocity = fromA ? rel : -rel;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Which shapes of a pair have a body that looks for touches, and whether <paramref name="a"/>'s
    /// looks first (the body first in the step's list does). False when neither looks.
    /// </summary>
    private bool LookOrder(Collider2D a, Collider2D b, out bool aLooks, out bool bLooks, out bool aFirst)
    {
        var fa = Finder(a);
        var fb = Finder(b);
        aLooks = fa is not null;
        bLooks = fb is not null;
        aFirst = fb is null || (fa is not null && fa.Id < fb.Id);
        return aLooks || bLooks;
    }

    /// <summary>
    /// A pair entered during the sweep keeps its enter contact unless a body finds it touching at the
    /// end of the step: then each body that finds it in turn puts its own contact point and normal in.
    /// </summary>
    private void EvaluateEntered(ref Pair p)
    {
        var a = p.A;
        var b = p.B;
        if (!LookOrder(a, b, out bool aLooks, out bool bLooks, out bool aFirst)) return;
        for (int turn = 0; turn < 2; turn++)
        {
            bool fromA = aFirst == (turn == 0);
            if (!(fromA ? aLooks : bLooks)) continue;
            var s = fromA ? a : b;
            var o = fromA ? b : a;
            if (!Touches(s, o, out var n, out var point)) continue;
            p.Point = point;
            p.Normal = fromA ? n : -n;
        }
    }

    /// <summary>
    /// Brings the touching pairs up to date for the end of the step. A pair whose shapes did not change
    /// since it was last worked out touches as it did, with the same contact (only the velocities are
    /// taken again); only pairs with a changed shape are worked out again, and new touches are looked
    /// for only around changed shapes. With nothing changed the step keeps its pairs as they were.
    /// </summary>
    private void FindTouches()
    {
        int round = _round;
        int finderShapes = 0;
        for (int i = 0; i < _stepBodies.Count; i++)
        {
            var b = _stepBodies[i];
            if (!b.registered || !b.Simulated) continue;
            // A body that did not look for touches in the last round looks around all its shapes now.
            if (b.finderRound != round - 1)
                for (int j = 0; j < b.colliders.Count; j++) MarkContactDirty(b.colliders[j]);
            b.finderRound = round;
            finderShapes += b.colliders.Count;
        }

        bool all = _allDirty;
        bool anyDirty = all || _dirtyCount > 0;
        if (!anyDirty && _enteredCount == 0 && _unverifiedCount == 0)
        {
            // Nothing that matters to contacts changed: the same pairs touch with the same contacts.
            var pairs = _pairs;
            for (int i = 0; i < _pairCount; i++)
            {
                ref var p = ref pairs[i];
                p.Report = Reported.Stay;
                var rel = p.FinderIsA ? VelocityOf(p.A) - VelocityOf(p.B) : VelocityOf(p.B) - VelocityOf(p.A);
                p.RelativeVelocity = p.FinderIsA ? rel : -rel;
            }
            EndRound();
            return;
        }

        // The last step's pairs, kept in place or worked out again; those no longer touching leave.
        // The kept ones stay in key order; a pair that left is worked out again (and found not
        // touching again) if a search below meets it, as it is no longer among them.
        _exitCount = 0;
        _newCount = 0;
        int kept = 0;
        var list = _pairs;
        for (int i = 0; i < _pairCount; i++)
        {
            ref var p = ref list[i];
            bool again = all || !p.Verified || Dirty(p.A) || Dirty(p.B);
            if (again)
            {
                if (!Evaluate(ref p)) // a pair found not touching is left as it was
                {
                    Append(ref _exits, ref _exitCount, p);
                    _touching.Remove(p.Key);
                    continue;
                }
            }
            else
            {
                var rel = p.FinderIsA ? VelocityOf(p.A) - VelocityOf(p.B) : VelocityOf(p.B) - VelocityOf(p.A);
                p.RelativeVelocity = p.FinderIsA ? rel : -rel;
            }
            p.Entered = false;
            p.Report = Reported.Stay;
            p.Verified = true;
            if (kept != i) list[kept] = p;
            kept++;
        }
        if (kept < _pairCount) Array.Clear(list, kept, _pairCount - kept);
        _pairCount = kept;

        if (anyDirty)
        {
            if (!all && !_dirtyOverflow && _dirtyCount <= finderShapes) FindNewAroundChanged();
            else FindNewFromBodies(all);
        }

        // Pairs entered during the sweep stay this step whether or not they still touch.
        for (int i = 0; i < _enteredCount; i++)
        {
            var p = _entered[i];
            EvaluateEntered(ref p);
            p.Verified = false;
            Append(ref _new, ref _newCount, p);
        }
        _unverifiedCount = _enteredCount;

        SortNew();
        MergeNew();
        EndRound();
    }

    private void EndRound()
    {
        Array.Clear(_dirty, 0, _dirtyCount);
        _dirtyCount = 0;
        _dirtyOverflow = false;
        _dirtyMin = new Vector2(float.PositiveInfinity);
        _dirtyMax = new Vector2(float.NegativeInfinity);
        _allDirty = false;
        if (_enteredCount > 0) Array.Clear(_entered, 0, _enteredCount);
        _enteredCount = 0;
        _round++;
    }

    /// <summary>A pair not touching at the end of the last step, worked out; kept when it touches now.</summary>
    private void TryNew(Collider2D x, Collider2D y)
    {
        long key = PairKey(x, y);
        if (PairKnown(key)) return;
        var p = new Pair
        {
            Key = key,
            A = x.Id < y.Id ? x : y,
            B = x.Id < y.Id ? y : x,
            Verified = true,
            Report = Reported.Enter,
        };
        if (Evaluate(ref p)) Append(ref _new, ref _newCount, p);
    }

    /// <summary>Whether the box <see cref="Around"/> searches meets the box of the round's changed shapes.</summary>
    private bool NearChanged(Collider2D c)
    {
        var margin = new Vector2(2f * Geometry.ContactSlop);
        var min = c.aabbMin - margin;
        var max = c.aabbMax + margin;
        return _dirtyMin.X <= max.X && _dirtyMax.X >= min.X && _dirtyMin.Y <= max.Y && _dirtyMax.Y >= min.Y;
    }

    /// <summary>Candidates around a shape: every shape on a layer it meets whose box meets its box widened by twice the slop (a little more than any body's look).</summary>
    private void Around(Collider2D c)
    {
        var margin = new Vector2(2f * Geometry.ContactSlop);
        _candidates.Clear();
        _grid.Query(c.aabbMin - margin, c.aabbMax + margin, _layerMasks[c.layer], _candidates);
    }

    // What one search around all the shapes of a body found (see AroundBody).
    private readonly ShapeList _bodyCandidates = new();

    /// <summary>
    /// Candidates around all the shapes of a body at once (a bubble's circle and trigger box lie on top
    /// of each other): one search over a box holding every shape's box widened as <see cref="Around"/>
    /// widens it. False when the body has fewer than two shapes to look around.
    /// </summary>
    private bool AroundBody(Body2D b)
    {
        var margin = new Vector2(2f * Geometry.ContactSlop);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        int count = 0, layers = 0;
        var shapes = b.colliders;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.registered) continue;
            if (!(s.aabbMin.X <= s.aabbMax.X && s.aabbMin.Y <= s.aabbMax.Y)) return false; // a NaN box: one search each
            min = Vector2.Min(min, s.aabbMin - margin);
            max = Vector2.Max(max, s.aabbMax + margin);
            layers |= _layerMasks[s.layer];
            count++;
        }
        if (count < 2) return false;
        _bodyCandidates.Clear();
        // The body's own shapes never pair with its shapes: they are left out of what each shape is handed.
        _grid.QueryLeavingOut(min, max, layers, shapes, _bodyCandidates);
        return true;
    }

    /// <summary>
    /// The candidates <see cref="Around"/> finds for one of the body's shapes, taken from what
    /// <see cref="AroundBody"/> found with the very test the grid makes (the order may differ, which
    /// nothing depends on: new pairs are put in key order). The body's own shapes, itself included,
    /// are not among them: no pair is made with them.
    /// </summary>
    private void AroundWithin(Collider2D c)
    {
        var margin = new Vector2(2f * Geometry.ContactSlop);
        var min = c.aabbMin - margin;
        var max = c.aabbMax + margin;
        _candidates.Clear();
        for (int i = 0; i < _bodyCandidates.Count; i++)
        {
            var o = _bodyCandidates[i];
            if (Geometry.AabbOverlap(o, min, max)) _candidates.Add(o);
        }
    }

    /// <summary>New touches looked for around each changed shape (few of them): a touch needs a changed shape and a shape with a body looking.</summary>
    private void FindNewAroundChanged()
    {
        // Changed shapes of one body come one after the other (the body refreshes them together): the
        // first one searches around them all (see AroundBody), the others take their part of it.
        Body2D? searched = null;
        for (int i = 0; i < _dirtyCount; i++)
        {
            var d = _dirty[i];
            if (!Live(d)) continue;
            bool dFinds = Finder(d) is not null;
            var body = d.body;
            if (body is not null && body.colliders.Count > 1 && !ReferenceEquals(body, searched))
                searched = AroundBody(body) ? body : null;
            if (body is not null && ReferenceEquals(body, searched)) AroundWithin(d);
            else Around(d);
            for (int oi = 0; oi < _candidates.Count; oi++)
            {
                var o = _candidates[oi];
                if (ReferenceEquals(o, d)) continue;
                if (!dFinds && Finder(o) is null) continue;
                if (Dirty(o) && o.Id < d.Id) continue; // both changed: the pair is looked at from the first made
                TryNew(d, o);
            }
        }
    }

    /// <summary>
    /// New touches looked for from every shape with a looking body, as the full search does: around a
    /// changed shape every candidate counts, around an unchanged one only changed candidates.
    /// </summary>
    private void FindNewFromBodies(bool all)
    {
        for (int bi = 0; bi < _stepBodies.Count; bi++)
        {
            var b = _stepBodies[bi];
            if (!b.registered || !b.Simulated) continue;
            var shapes = b.colliders;
            bool decided = false, together = false; // one search for all the shapes, made when the first needs it
            for (int si = 0; si < shapes.Count; si++)
            {
                var s = shapes[si];
                if (!s.registered) continue;
                bool sDirty = all || Dirty(s);
                // An unchanged shape meets changed ones only: none is near when the changed ones' box misses it.
                if (!sDirty && !NearChanged(s)) continue;
                if (!decided)
                {
                    decided = true;
                    together = shapes.Count > 1 && AroundBody(b);
                }
                if (together) AroundWithin(s);
                else Around(s);
                for (int oi = 0; oi < _candidates.Count; oi++)
                {
                    var o = _candidates[oi];
                    if (ReferenceEquals(o, s) || ReferenceEquals(o.body, s.body)) continue;
                    bool oDirty = all || Dirty(o);
                    if (!sDirty && !oDirty) continue;
                    var ob = Finder(o);
                    if (ob is not null)
                    {
                        // Both look: a changed one looks at everything around it, and of two changed
                        // ones the first in the step's list does.
                        if (!sDirty) continue;
                        if (oDirty && ob.Id < b.Id) continue;
                    }
                    TryNew(s, o);
                }
            }
        }
    }

    /// <summary>Puts the new pairs in key order and drops any found twice.</summary>
    private void SortNew()
    {
        var span = _new.AsSpan(0, _newCount);
        if (span.Length < 2) return;
        bool sorted = true;
        for (int i = 1; i < span.Length && sorted; i++) sorted = span[i - 1].Key < span[i].Key;
        if (!sorted && span.Length <= 16)
        {
            for (int i = 1; i < span.Length; i++)
            {
                if (span[i - 1].Key <= span[i].Key) continue;
                var item = span[i];
                int j = i - 1;
                while (j >= 0 && span[j].Key > item.Key)
                {
                    span[j + 1] = span[j];
                    j--;
                }
                span[j + 1] = item;
            }
        }
        else if (!sorted)
        {
            // The keys are sorted with the places of their pairs, and the pairs then copied once into
            // that order: the sort moves plain numbers instead of pairs holding references. The sort
            // looks at the keys only, so the order is the one sorting the pairs themselves gives.
            int n = span.Length;
            if (_pairKeys.Length < n) _pairKeys = new long[Math.Max(n, _pairKeys.Length * 2)];
            if (_pairOrder.Length < n) _pairOrder = new int[Math.Max(n, _pairOrder.Length * 2)];
            if (_sorted.Length < _new.Length) _sorted = new Pair[_new.Length];
            var keys = _pairKeys.AsSpan(0, n);
            var order = _pairOrder.AsSpan(0, n);
            for (int i = 0; i < n; i++)
            {
                keys[i] = span[i].Key;
                order[i] = i;
            }
            keys.Sort(order);
            var into = _sorted.AsSpan(0, n);
            for (int i = 0; i < n; i++) into[i] = span[order[i]];
            span.Clear();
            (_new, _sorted) = (_sorted, _new);
            span = _new.AsSpan(0, n);
        }
        int w = 1;
        for (int i = 1; i < span.Length; i++)
        {
            if (span[i].Key == span[w - 1].Key)
            {
                // Only a pair entered during the sweep is ever met twice by another search: it wins.
                if (span[i].Entered) span[w - 1] = span[i];
                continue;
            }
            span[w++] = span[i];
        }
        Array.Clear(_new, w, _newCount - w);
        _newCount = w;
    }

    /// <summary>The new pairs, in key order, go in among the kept ones, from the back so that each moves once.</summary>
    private void MergeNew()
    {
        if (_newCount == 0) return;
        int total = _pairCount + _newCount;
        if (_pairs.Length < total) Array.Resize(ref _pairs, Math.Max(total, _pairs.Length * 2));
        var into = _pairs;
        for (int n = 0; n < _newCount; n++) _touching.Add(_new[n].Key);
        int i = _pairCount - 1, j = _newCount - 1, k = total - 1;
        while (j >= 0)
        {
            if (i >= 0 && into[i].Key > _new[j].Key) into[k--] = into[i--];
            else into[k--] = _new[j--];
        }
        _pairCount = total;
        Array.Clear(_new, 0, _newCount);
        _newCount = 0;
    }

    private void Report()
    {
        // The pairs are read by index: handlers cannot step the world, so the buffers stay as they are.
        for (int i = 0; i < _pairCount; i++)
        {
            var kind = _pairs[i].Report;
            if (kind == Reported.Stay) DispatchStay(_pairs[i]);
            else if (kind == Reported.Enter) DispatchEnter(_pairs[i]);
        }
        for (int i = 0; i < _exitCount; i++) DispatchExit(_exits[i]);
        if (_exitCount > 0) Array.Clear(_exits, 0, _exitCount);
        _exitCount = 0;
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
        // Each side is looked at when its turn comes: the first side's handlers may add components.
        int bit = CollisionBit(kind);
        if (SideMay(p.A, bit))
        {
            Fill(_sideA, p.A, p.B, p.Point, p.Normal, p.RelativeVelocity);
            SendCollision(p.A, _sideA, kind);
        }
        if (SideMay(p.B, bit))
        {
            Fill(_sideB, p.B, p.A, p.Point, -p.Normal, -p.RelativeVelocity);
            SendCollision(p.B, _sideB, kind);
        }
    }

    private static int TriggerBit(Kind kind) =>
        kind == Kind.Enter ? ContactBits.TriggerEnter : kind == Kind.Stay ? ContactBits.TriggerStay : ContactBits.TriggerExit;

    private static int CollisionBit(Kind kind) =>
        kind == Kind.Enter ? ContactBits.CollisionEnter : kind == Kind.Stay ? ContactBits.CollisionStay : ContactBits.CollisionExit;

    /// <summary>Whether the shape's object or its body's object may handle the report (see <see cref="ContactHandlers"/>).</summary>
    private static bool SideMay(Collider2D self, int bit)
    {
        var own = self.SceneObject;
        if (self.handlers.May(own, bit)) return true;
        var body = self.body;
        return body is not null && !ReferenceEquals(body.SceneObject, own) && body.handlers.May(body.SceneObject, bit);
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
        int bit = TriggerBit(kind);
        if (self.handlers.May(self.SceneObject, bit)) SendTriggerTo(self.SceneObject, other, kind);
        var body = self.body;
        var bodyObject = body?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self.SceneObject) && bodyObject.IsAlive
            && body!.handlers.May(bodyObject, bit))
            SendTriggerTo(bodyObject, other, kind);
    }

    private void SendCollision(Collider2D self, Collision2D c, Kind kind)
    {
        if (!self.SceneObject.IsAlive) return;
        int bit = CollisionBit(kind);
        if (self.handlers.May(self.SceneObject, bit)) SendCollisionTo(self.SceneObject, c, kind);
        var body = c.OtherBody;
        var bodyObject = body?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self.SceneObject) && bodyObject.IsAlive
            && body!.handlers.May(bodyObject, bit))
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
        var comps = o.ComponentList;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            // Shapes and bodies override no contact handler, so the wanted ones are never among them.
            if (c.destroyed || !c.awoken || !handler.Wants(c.TypeInfo, kind)) continue;
            try { handler.Send(c, kind); }
            catch (Exception ex) { _runtime.ReportError($"{handler.Label} handler of {c} failed", ex); }
        }
    }
}
