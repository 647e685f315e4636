using System.Numerics;
using System.Runtime.CompilerServices;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>
/// The 2D physics of one runtime: bodies, shapes, the layer collision matrix, contacts and queries.
/// <para>It is deterministic: bodies are stepped in creation order, contact reports go out in the order
/// of the shapes' creation, and query results are sorted (distance, then creation order), so the same
/// inputs give the same outputs bit for bit.</para>
/// <para>A step (see <see cref="Step"/>): shapes that moved since the last step are refiled; kinematic
/// bodies move; dynamic bodies integrate and move, continuous ones swept to each time of impact with the
/// contact handled there; then the touches are brought up to date, and go out as enter, stay and exit
/// reports to the components of both objects that handle them.</para>
/// <para>Touches are kept from step to step: only pairs with a shape that changed since (moved, turned,
/// resized, came or went, changed body, layer or trigger flag) are worked out again, and new touches are
/// looked for only around changed shapes, so a step in which nothing moved costs next to nothing.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Most contact events a continuous body handles in one step; the rest of its step is dropped.</summary>
    public const int MaxContactIterations = 8;

    private readonly GameRuntime _runtime;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Body2D> _bodies = new();
    private readonly List<Body2D> _stepBodies = new();
    private readonly SpatialGrid _grid = new();
    private readonly int[] _layerMasks = new int[32];
    private readonly ShapeList _candidates = new();
    private int _bodyEpoch;
    private int _syncedEpoch = -1;

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        Array.Fill(_layerMasks, ~0);
    }

    /// <summary>World gravity in units/s², felt by dynamic bodies times their gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether queries report trigger shapes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether line casts and rays report shapes they start inside (at distance 0).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Number of shapes taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of bodies taking part.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of pairs of shapes touching at the end of the last step.</summary>
    public int TouchingPairCount => _pairCount;

    // ---- layer collision matrix ------------------------------------------------------------

    /// <summary>Whether shapes on layers <paramref name="a"/> and <paramref name="b"/> meet (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        _allDirty = true;
        if (collide)
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        else
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        UpdateInertLayers();
    }

    /// <summary>
    /// Tells the grid which layers meet no layer now. The shapes of a layer that became or stopped
    /// being one are filed again in the tables for it (the matrix is set up before a scene fills, so
    /// this walk seldom has shapes to file).
    /// </summary>
    private void UpdateInertLayers()
    {
        int inert = 0;
        for (int layer = 0; layer < 32; layer++)
            if (_layerMasks[layer] == 0) inert |= 1 << layer;
        int changed = inert ^ _grid.InertLayers;
        if (changed == 0) return;
        SyncAll(); // no shape waits for a query when its layer starts meeting others
        _grid.InertLayers = inert;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((changed & (1 << c.layer)) != 0) _grid.UpdateLayer(c);
        }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1 << b)) == 0;
    }

    /// <summary>Mask of the layers that layer <paramref name="layer"/> meets.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0..31.");
    }

    private bool LayersMeet(Collider2D a, Collider2D b) =>
        (_layerMasks[a.layer] & (1 << b.layer)) != 0;

    // ---- registration ----------------------------------------------------------------------

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        c.world = this;
        c.registered = true;
        c.listIndex = _colliders.Count;
        _colliders.Add(c);
        var t = c.Transform;
        var set = t.Shapes;
        if (set is null || !ReferenceEquals(set.World, this)) t.Shapes = set = new ShapeSet(this, t);
        set.Add(c);
        c.layer = c.SceneObject.Layer;
        c.needsBody = true;
        c.seenParent = null;
        c.shapeDirty = true;
        MarkContactDirty(c);
        Refresh(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        MarkContactDirty(c);
        _grid.Remove(c);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.listIndex] = moved;
        moved.listIndex = c.listIndex;
        _colliders.RemoveAt(last);
        c.listIndex = -1;
        c.registered = false;
        var set = c.Transform.Shapes;
        if (set is not null)
        {
            set.Remove(c);
            if (set.Count == 0) c.Transform.Shapes = null;
        }
        c.body?.colliders.Remove(c);
        c.body = null;
    }

    internal void Register(Body2D b)
    {
        if (b.registered) return;
        b.world = this;
        b.registered = true;
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Id > b.Id) i--;
        _bodies.Insert(i, b);
        // Only shapes on the body's object and below it can take it as their nearest body.
        _relink.Add(b.Transform);
        _bodyEpoch++;
    }

    internal void Unregister(Body2D b)
    {
        if (!b.registered) return;
        b.registered = false;
        _bodies.Remove(b);
        // Its shapes look for a body further up at the next sync; no other shape had this one.
        foreach (var c in b.colliders)
        {
            MarkContactDirty(c);
            c.body = null;
            c.needsBody = true;
            QueueShape(c);
        }
        b.colliders.Clear();
        _bodyEpoch++;
    }

    /// <summary>
    /// A body changed its kind or whether it is simulated: its shapes' contacts are looked at again.
    /// Which body each shape has does not change, but the step brings the shapes up to date before it
    /// goes on, as when a body comes or goes (handlers that change a body often move things too).
    /// </summary>
    internal void OnBodyChanged(Body2D b)
    {
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++) MarkContactDirty(list[i]);
        _bodyEpoch++;
    }

    /// <summary>
    /// A transform moved to another parent: the shapes on it and below it look for their body again at
    /// the next sync, as their chain of ancestors is another now.
    /// </summary>
    internal void OnParentChanged(Transform t)
    {
        if (_colliders.Count > 0) _relink.Add(t);
    }

    /// <summary>A shape became or stopped being a trigger: its contacts are looked at again, and it moves to the other table of the grid.</summary>
    internal void OnTriggerChanged(Collider2D c)
    {
        MarkContactDirty(c);
        if (c.gridState != 0) _grid.Update(c);
    }

    internal void OnLayerChanged(ShapeSet set)
    {
        // Shapes left for the next query are brought up to date before their layer may make them meet.
        if (set.Transform.ShapesDeferred) SyncAll();
        int layer = set.Transform.SceneObject.Layer;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            c.layer = layer;
            _grid.UpdateLayer(c);
            MarkContactDirty(c);
        }
    }

    /// <summary>Brings one shape's body link and world geometry up to date.</summary>
    internal void Refresh(Collider2D c) => Refresh(c, c.Transform);

    /// <summary><see cref="Refresh(Collider2D)"/> with the shape's transform at hand (a moved set knows it).</summary>
    private void Refresh(Collider2D c, Transform t)
    {
        // A body came since the last sync: its subtree's shapes take it before this one is read.
        if (_relink.Count > 0 && _syncedEpoch != _bodyEpoch) ApplyRelinks();
        RefreshSynced(c, t);
    }

    /// <summary><see cref="Refresh(Collider2D, Transform)"/> once the shapes whose body may have changed looked for it again.</summary>
    private void RefreshSynced(Collider2D c, Transform t)
    {
        if (c.needsBody || !ReferenceEquals(t.Parent, c.seenParent)) ResolveBody(c, t);
        uint version = t.Version;
        if (c.shapeDirty || version != c.seenVersion)
        {
            c.seenVersion = version;
            if (c.ComputeWorldShape(t) || c.gridState == 0)
            {
                // A shape meeting no layer has no pairs to work out again, nor new ones to look for.
                if (((_grid.InertLayers >> c.layer) & 1) == 0) MarkContactDirty(c);
                _grid.Update(c);
            }
        }
    }

    private void ResolveBody(Collider2D c, Transform t)
    {
        c.needsBody = false;
        c.seenParent = t.Parent;
        Body2D? found = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var b = p.SceneObject.GetComponent<Body2D>();
            if (b is not null && b.registered) { found = b; break; }
        }
        if (ReferenceEquals(found, c.body)) return;
        MarkContactDirty(c);
        c.body?.colliders.Remove(c);
        c.body = found;
        if (found is not null)
        {
            var list = found.colliders;
            int i = list.Count;
            while (i > 0 && list[i - 1].Id > c.Id) i--;
            list.Insert(i, c);
        }
    }

    // Roots of the subtrees whose shapes look for their body again at the next sync (see ApplyRelinks).
    private readonly List<Transform> _relink = new();

    /// <summary>
    /// The shapes on and under each queued transform look for their body again. A shape's body changes
    /// only when a body comes on its object or an ancestor (the body's subtree is queued), its body goes
    /// (its shapes are queued one by one) or its chain of ancestors changes (the moved subtree is queued),
    /// so the other shapes of the world are not looked at.
    /// </summary>
    private void ApplyRelinks()
    {
        for (int i = 0; i < _relink.Count; i++) RelinkSubtree(_relink[i]);
        _relink.Clear();
    }

    private void RelinkSubtree(Transform t)
    {
        var set = t.Shapes;
        if (set is not null && ReferenceEquals(set.World, this))
        {
            for (int i = 0; i < set.Count; i++) ResolveBody(set[i], t);
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) RelinkSubtree(children[i]);
    }

    // Transforms with shapes that moved since the last sync, each once (see Transform.ShapesQueued).
    // A level's build queues every cell and bubble at once (some fifteen hundred transforms), so the
    // list of them starts at that size instead of growing to it.
    private readonly List<Transform> _moved = new(2048);
    private readonly List<Collider2D> _reshaped = new();

    internal void QueueMoved(Transform t) => _moved.Add(t);

    internal void QueueShape(Collider2D c) => _reshaped.Add(c);

    // Moved transforms whose shapes meet no layer, left for the next query by the step's syncs.
    private readonly List<Transform> _deferred = new();

    /// <summary>
    /// Refreshes every shape that moved or changed since it was last seen (only the queued ones), after
    /// the shapes whose body may have changed looked for it again.
    /// </summary>
    // Inlined where queries ask many times over a still world (the bot's and the aim line's tests of
    // one shape): with nothing queued there is nothing to do but note the body epoch.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SyncAll()
    {
        if (_relink.Count == 0 && _deferred.Count == 0 && _moved.Count == 0 && _reshaped.Count == 0) _syncedEpoch = _bodyEpoch;
        else Sync(forContacts: false);
    }

    /// <summary>
    /// <see cref="SyncAll"/> for the step, which works out contacts only: moved shapes on layers that
    /// meet no layer take part in no contact, and they wait for the next query instead (a gliding
    /// board's cells are half its shapes). Every query syncs them all before it looks.
    /// </summary>
    private void SyncForContacts() => Sync(forContacts: true);

    private void Sync(bool forContacts)
    {
        _syncedEpoch = _bodyEpoch;
        if (_relink.Count > 0) ApplyRelinks();
        if (!forContacts && _deferred.Count > 0)
        {
            for (int i = 0; i < _deferred.Count; i++)
            {
                var t = _deferred[i];
                t.ShapesDeferred = false;
                RefreshMoved(t);
            }
            _deferred.Clear();
        }
        int inert = _grid.InertLayers;
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            var first = t.FirstShape;
            if (forContacts && first is not null && ((inert >> first.layer) & 1) != 0)
            {
                // All of a transform's shapes are on its object's layer.
                t.ShapesDeferred = true;
                _deferred.Add(t);
                continue;
            }
            RefreshMoved(t);
        }
        for (int i = 0; i < _reshaped.Count; i++)
        {
            var c = _reshaped[i];
            if (c.registered) RefreshSynced(c, c.Transform);
        }
        _moved.Clear();
        _reshaped.Clear();
    }

    private void RefreshMoved(Transform t)
    {
        t.ShapesQueued = false; // a refresh moves nothing, so the transform is not queued again meanwhile
        var first = t.FirstShape;
        if (first is null) return; // its last shape went after it was queued
        RefreshSynced(first, t);
        var second = t.SecondShape;
        if (second is null) return;
        RefreshSynced(second, t);
        if (!t.MoreShapes) return;
        var set = t.Shapes!;
        for (int j = 2; j < set.Count; j++) RefreshSynced(set[j], t);
    }

    private void RefreshBodyShapes(Body2D b)
    {
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++) Refresh(list[i]);
    }

    /// <summary>Whether a shape takes part in contacts and queries now.</summary>
    private static bool Live(Collider2D c) => c.registered && (c.body is null || c.body.Simulated);

    private static Vector2 VelocityOf(Collider2D c) => c.body is { } b ? b.Velocity : Vector2.Zero;
}
