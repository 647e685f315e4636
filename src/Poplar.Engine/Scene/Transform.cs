using System.Numerics;
using System.Runtime.CompilerServices;

namespace Poplar.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy (parent and
/// ordered children). World values are derived from the parent chain and cached; changing a local
/// value invalidates the cache of the whole subtree, unless the whole subtree is already out of date
/// and unread since.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private bool _dirty = true;

    // World rotation and scale are worked out again only when they may have changed: when this
    // transform's own rotation, scale or parent changed, or its parent's turned or grew. A board that
    // glides moves thousands of transforms whose turn and size stay as they were.
    private bool _turnDirty = true;
    private uint _seenParentTurn;

    // The local position turned and scaled by the parent, kept while neither the local position nor
    // the parent's turn and size change: when a board glides, each cell's world position is then
    // the parent's plus this, the very sum worked out before, without turning it again.
    private Vector3 _offset;
    private uint _offsetParentTurn;
    private bool _offsetStale = true;

    /// <summary>Grows by one every time the world rotation or scale is worked out anew.</summary>
    internal uint TurnVersion { get; private set; }

    // Whether the world rotation is no turn at all and the world scale one, as for most parents. Then
    // turning and scaling an offset (or turning it back and dividing) gives it back unchanged, which
    // is skipped where it gives the same bits (see PlainOffset).
    private bool _plainTurn;

    // The inverse of the world rotation, kept for the turn it was worked out for: placing children
    // in the world (a dot of the aim line each frame) turns back through the same parent again and again.
    // Made the first time it is needed: most transforms (a board's cells and bubbles) never turn back
    // through their own rotation, and every transform made lighter makes a level start allocate less.
    private sealed class Inverse
    {
        public Quaternion Rotation;
        public uint Turn;
    }

    private Inverse? _inverse;

    // Whether a move marked this transform and everything below it out of date, and nothing in that
    // subtree has been read since: a further move there would only mark again what is marked already,
    // so it stops here. A read clears this on the transform read and on its ancestors (see NoteRead),
    // so a stale transform only ever has stale transforms below it. A gliding board's cells are read
    // by nothing between two frames of the glide, and the glide passes them over.
    private bool _subtreeStale;

    private Transform? _parent;
    private ChildList _children = ChildList.None;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _runtime = owner.Runtime;
    }

    // Kept at hand for the physics, which hears of moved shapes.
    private readonly Runtime.GameRuntime _runtime;

    public SceneObject SceneObject { get; }

    private uint _version;

    /// <summary>
    /// Changes every time this transform's world placement may have changed since it was last read.
    /// Two moves with nothing read from the transform in between (neither this number nor a world
    /// value) may count as one, since nobody could tell them apart.
    /// </summary>
    public uint Version
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            // Only an out-of-date transform can be in a subtree marked moved and unread: working out
            // a world value is what brings one up to date, and that counts as a read already.
            if (_dirty) NoteRead();
            return _version;
        }
    }

    /// <summary>
    /// The physics shapes placed by this transform; told whenever <see cref="Version"/> grows. A move of
    /// a subtree already marked and unread since tells them nothing again (they heard the first time),
    /// so whoever takes the set off its queue reads the version (or a world value) of its transform as
    /// it does so: that read is what makes the next move tell them again.
    /// </summary>
    internal Physics.ShapeSet? Shapes;

    // The first two of those shapes, and whether there are more, kept here by the set: most objects have
    // one or two shapes (a bubble has a circle and a trigger box), which a step then reaches straight
    // from its moved transform.
    internal Physics.Collider2D? FirstShape, SecondShape;
    internal bool MoreShapes;

    // Whether this transform waits in its world's queue of moved shapes (see PhysicsWorld.SyncAll). The
    // flag lives here rather than on the set so that marking a gliding board reads no set.
    internal bool ShapesQueued;

    // Whether those moved shapes wait past the steps for the next query (they meet no layer, so only a
    // query reads where they are; see PhysicsWorld.SyncAll). Such a transform stays queued meanwhile.
    internal bool ShapesDeferred;

    // ---- hierarchy ------------------------------------------------------------------------

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in order. A transform without children shares one empty list and is given
    /// its own when it gets its first child, so ask again rather than keep the list of a childless one.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, for a parent about to be given many
    /// (a board's cells), so that its list of children does not grow step by step.
    /// </summary>
    public void EnsureChildCapacity(int count)
    {
        if (count <= _children.Count) return;
        if (ReferenceEquals(_children, ChildList.None)) _children = new ChildList();
        _children.EnsureCapacity(count);
    }

    /// <summary>The children as the list itself, for walks that must not allocate an enumerator.</summary>
    internal ChildList ChildList => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (keepWorld)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }

        SceneObject.Runtime.Objects.OnParentChanging(SceneObject, parent?.SceneObject);
        _parent?.RemoveChildLink(this);
        _parent = parent;
        _turnDirty = true;
        _offsetStale = true;
        if (parent is not null)
        {
            if (ReferenceEquals(parent._children, ChildList.None)) parent._children = new ChildList();
            parent._children.Add(this);
            if (!_subtreeStale) parent._children.NoteRead(this);
        }
        SceneObject.Runtime.Objects.OnParentChanged(SceneObject);
        SceneObject.Runtime.Physics.OnParentChanged(this);

        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
            if (parent is null) LocalScale = ws;
            else
            {
                var ps = parent.LossyScale;
                LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        else Invalidate();
        SceneObject.RefreshActiveInHierarchy();
        ParentChanged?.Invoke();
    }

    /// <summary>
    /// Puts the transform of a new object, with no shapes, children or listeners yet, last under
    /// <paramref name="parent"/>, as <see cref="SetParent"/> without keeping the world placement does.
    /// </summary>
    internal void AttachFresh(Transform parent)
    {
        _parent = parent;
        if (ReferenceEquals(parent._children, ChildList.None)) parent._children = new ChildList();
        parent._children.Add(this);
        parent._children.NoteRead(this);
        _runtime.Physics.OnParentChanged(this);
        Invalidate();
    }

    /// <summary>Raised at the end of every change of parent made through <see cref="SetParent"/>.</summary>
    public event Action? ParentChanged;

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public int GetSiblingIndex()
    {
        return _parent is null
            ? SceneObject.Runtime.Objects.RootList.IndexOf(SceneObject)
            : _parent._children.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Runtime.Objects.SetRootSiblingIndex(SceneObject, index);
            return;
        }
        var list = _parent._children;
        _parent.RemoveChildLink(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name, or by a path of names separated by "/" ("BoosterPanel/Booster_Panel").
    /// Inactive children are found too.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    internal Transform? Find(ReadOnlySpan<char> path)
    {
        Transform t = this;
        while (path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? default : path[(slash + 1)..];
            if (part.IsEmpty) continue;
            Transform? next = null;
            var children = t._children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.SceneObject.IsAlive && part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    // ---- local values ---------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; _offsetStale = true; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; _turnDirty = true; Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _turnDirty = true; Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z); the game mostly turns about z.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    // ---- world values ---------------------------------------------------------------------

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            _offsetStale = true;
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            _turnDirty = true;
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + TurnAndScale(local);
    }

    // World values must be up to date.
    private Vector3 TurnAndScale(Vector3 local) =>
        _plainTurn && PlainOffset(local) ? local : Vector3.Transform(local * _worldScale, _worldRotation);

    // Inlined where it is called: placing a child in the world under a plain parent is then a
    // subtraction and a few bit tests, with no call passing vectors through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var offset = world - _worldPosition;
        if (_plainTurn && PlainOffset(offset)) return offset;
        return TurnBack(offset);
    }

    private Vector3 TurnBack(Vector3 offset)
    {
        var inverse = _inverse;
        if (inverse is null || inverse.Turn != TurnVersion) inverse = KeepInverse();
        var p = Vector3.Transform(offset, inverse.Rotation);
        return new Vector3(Div(p.X, _worldScale.X), Div(p.Y, _worldScale.Y), Div(p.Z, _worldScale.Z));
    }

    private Inverse KeepInverse()
    {
        var inverse = _inverse ??= new Inverse();
        inverse.Rotation = Quaternion.Inverse(_worldRotation);
        inverse.Turn = TurnVersion;
        return inverse;
    }

    /// <summary>
    /// Whether turning by no turn at all and scaling or dividing by one leave this offset as it is, bit for bit.
    /// Each coordinate comes out as itself plus products of the others with zero; that sum is the
    /// coordinate itself when it is finite and not a negative zero (a negative zero plus a positive one
    /// is a positive zero, and infinities times zero make no number).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PlainOffset(Vector3 v) => Plain(v.X) & Plain(v.Y) & Plain(v.Z);

    // Finite (the exponent bits not all set) and not a negative zero (the sign bit alone).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Plain(float v)
    {
        int bits = BitConverter.SingleToInt32Bits(v);
        return (bits & 0x7F800000) != 0x7F800000 & bits != int.MinValue;
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about the world z axis (counter-clockwise for positive degrees).</summary>
    public void RotateZ(float degrees) =>
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathX.Deg2Rad * degrees) * Rotation);

    // The check stays at the call site: most reads find the world values up to date.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_dirty) RefreshWorld();
    }

    private void RefreshWorld()
    {
        NoteRead();
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            if (_turnDirty)
            {
                _worldRotation = _localRotation;
                _worldScale = _localScale;
                TurnChanged();
            }
        }
        else
        {
            _parent.Refresh();
            if (_turnDirty || _parent.TurnVersion != _seenParentTurn)
            {
                _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
                _worldScale = _parent._worldScale * _localScale;
                _seenParentTurn = _parent.TurnVersion;
                TurnChanged();
            }
            if (_offsetStale || _offsetParentTurn != _parent.TurnVersion)
            {
                _offset = _parent.TurnAndScale(_localPosition);
                _offsetParentTurn = _parent.TurnVersion;
                _offsetStale = false;
            }
            _worldPosition = _parent._worldPosition + _offset;
        }
        _turnDirty = false;
        _dirty = false;
    }

    private void TurnChanged()
    {
        TurnVersion++;
        var q = _worldRotation;
        _plainTurn = q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 1f && _worldScale == Vector3.One;
    }

    // Marks this transform and its subtree out of date: the version grows, the physics shapes hear
    // they moved, and world values are worked out again when next read.
    private void Invalidate()
    {
        if (_subtreeStale) return;
        Mark();
        InvalidateChildren();
    }

    private void InvalidateChildren()
    {
        var children = _children;
        // Only children read since the last time all of them were marked need marking again. When the
        // list knows which ones, the walk below marks just those, in their order among the children.
        int reads = children.ReadCount;
        if (reads == 1)
        {
            var only = children.FirstRead!;
            if (ReferenceEquals(only._parent, this)) MarkSubtree(only);
        }
        else if (reads < 0)
        {
            foreach (var child in children.Span) MarkSubtree(child);
        }
        else if (reads > 1)
        {
            foreach (var child in children.Span)
                if (children.WasRead(child)) MarkSubtree(child);
        }
        children.NoteAllMarked();
    }

    // A child and everything below it, unless marked and unread already.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MarkSubtree(Transform child)
    {
        if (child._subtreeStale) return;
        child.Mark();
        // Most of a board's transforms are leaves (childless ones share the one empty list): they
        // are marked here, without a call of their own.
        if (!ReferenceEquals(child._children, ChildList.None)) child.InvalidateChildren();
    }

    /// <summary>
    /// Something was read from this transform: it and the ancestors marked with it are no longer a
    /// subtree nobody read, so the next move above them marks them again. The walk up stops at the
    /// first ancestor that is not stale, since no stale transform is above one that is not.
    /// </summary>
    private void NoteRead()
    {
        for (var t = this; t is not null && t._subtreeStale; t = t._parent)
        {
            t._subtreeStale = false;
            // Its parent's next move has to mark it again.
            t._parent?._children.NoteRead(t);
        }
    }

    // This transform alone; its children are marked right after, so the whole subtree counts as marked.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Mark()
    {
        _version++;
        if (!ShapesQueued && Shapes is not null)
        {
            ShapesQueued = true;
            _runtime.Physics.QueueMoved(this);
        }
        _dirty = true;
        _subtreeStale = true;
    }


    internal void RemoveChildLink(Transform child)
    {
        int i = _children.IndexFromEitherEnd(child);
        if (i >= 0) _children.RemoveAt(i);
    }

    /// <summary>
    /// The place of an item, looked for from both ends at once: the one leaving a list is most often
    /// the newest (made, then put under a parent) or the oldest (a pool handing out its items in order).
    /// </summary>
    internal static int IndexFromEitherEnd<T>(List<T> list, T item) where T : class
    {
        for (int lo = 0, hi = list.Count - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(list[hi], item)) return hi;
            if (ReferenceEquals(list[lo], item)) return lo;
        }
        return -1;
    }

    internal void ClearParentLink()
    {
        _parent = null;
        _turnDirty = true;
        _offsetStale = true;
    }
}
