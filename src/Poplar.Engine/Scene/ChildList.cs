using System.Collections;

namespace Poplar.Engine.Scene;

/// <summary>
/// The ordered children of a transform. A child leaves by shifting the shorter side of the list,
/// so a pool handing out its first child again and again, or a board losing its newest one, costs
/// no copy of all the others.
/// </summary>
internal sealed class ChildList : IReadOnlyList<Transform>
{
    /// <summary>
    /// The one list every childless transform points at until it gets a child, which then gets a
    /// list of its own: a walk over a board of leaf objects keeps reading the same object. Never
    /// changed: <see cref="Transform"/> replaces it before adding.
    /// </summary>
    public static readonly ChildList None = new();

    private Transform[] _items = Array.Empty<Transform>();
    private int _head;   // index of the first child in _items
    private int _count;
    private int _version; // a walk with an enumerator fails if the children change under it, as a list's does

    // Which children may have been read since the parent last marked them all moved (see
    // Transform.InvalidateChildren): up to MostReads of them, or any (_readCount negative). A gliding
    // board's cells are read by nothing between two frames, its bubbles' container and its top border
    // are, so a frame of the glide marks those two again without looking at each of the cells.
    private const int MostReads = 4;
    private int _readCount = -1;
    private Transform? _read0, _read1, _read2, _read3;

    /// <summary>
    /// <paramref name="child"/> may no longer be marked as moved and unread: it was read, or it joined
    /// the list unmarked.
    /// </summary>
    public void NoteRead(Transform child)
    {
        if (_readCount < 0 || WasRead(child)) return;
        if (_readCount == MostReads)
        {
            // Too many to keep: any child may have been read.
            ForgetReads();
            _readCount = -1;
            return;
        }
        switch (_readCount)
        {
            case 0: _read0 = child; break;
            case 1: _read1 = child; break;
            case 2: _read2 = child; break;
            default: _read3 = child; break;
        }
        _readCount++;
    }

    /// <summary>
    /// How many children may have been read since <see cref="NoteAllMarked"/>, or -1 when any may have
    /// been. Those counted may have left the list since.
    /// </summary>
    public int ReadCount => _readCount;

    /// <summary>The first child counted by <see cref="ReadCount"/>.</summary>
    public Transform? FirstRead => _read0;

    /// <summary>Whether <paramref name="child"/> is one of those counted by <see cref="ReadCount"/>.</summary>
    public bool WasRead(Transform child) =>
        ReferenceEquals(child, _read0) || ReferenceEquals(child, _read1) ||
        ReferenceEquals(child, _read2) || ReferenceEquals(child, _read3);

    /// <summary>Every child is now marked as moved and unread.</summary>
    public void NoteAllMarked()
    {
        if (_readCount != 0) ForgetReads();
        _readCount = 0;
    }

    private void ForgetReads() => _read0 = _read1 = _read2 = _read3 = null;

    public int Count => _count;

    public Transform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[_head + index];
        }
    }

    public void Add(Transform t)
    {
        if (_head + _count == _items.Length) MakeRoom();
        _items[_head + _count] = t;
        _count++;
        _version++;
    }

    public void Insert(int index, Transform t)
    {
        if ((uint)index > (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_head + _count == _items.Length) MakeRoom();
        int at = _head + index;
        Array.Copy(_items, at, _items, at + 1, _count - index);
        _items[at] = t;
        _count++;
        _version++;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (index < _count / 2)
        {
            if (index > 0) Array.Copy(_items, _head, _items, _head + 1, index);
            _items[_head] = null!;
            _head++;
        }
        else
        {
            int at = _head + index;
            if (at + 1 < _head + _count) Array.Copy(_items, at + 1, _items, at, _count - index - 1);
            _items[_head + _count - 1] = null!;
        }
        _count--;
        if (_count == 0) _head = 0;
        _version++;
    }

    /// <summary>The children as they are now, for walks that run no game code.</summary>
    public ReadOnlySpan<Transform> Span => new(_items, _head, _count);

    public int IndexOf(Transform t)
    {
        for (int i = 0; i < _count; i++) if (ReferenceEquals(_items[_head + i], t)) return i;
        return -1;
    }

    /// <summary>The place of a child, looked for from both ends at once (see <see cref="Transform.IndexFromEitherEnd{T}"/>); -1 when it is not here.</summary>
    public int IndexFromEitherEnd(Transform t)
    {
        var items = _items;
        for (int lo = _head, hi = _head + _count - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(items[hi], t)) return hi - _head;
            if (ReferenceEquals(items[lo], t)) return lo - _head;
        }
        return -1;
    }

    /// <summary>Makes room for <paramref name="count"/> children in all without growing again.</summary>
    public void EnsureCapacity(int count)
    {
        if (_head + count <= _items.Length) return;
        var bigger = new Transform[Math.Max(count, _count)];
        Array.Copy(_items, _head, bigger, 0, _count);
        _items = bigger;
        _head = 0;
    }

    // Full at the end: slide the children to the front when half the array or more lies free there,
    // otherwise grow.
    private void MakeRoom()
    {
        if (_head > 0 && _head >= _items.Length / 2)
        {
            Array.Copy(_items, _head, _items, 0, _count);
            Array.Clear(_items, _count, _head);
            _head = 0;
            return;
        }
        var bigger = new Transform[Math.Max(4, _items.Length * 2)];
        Array.Copy(_items, _head, bigger, 0, _count);
        _items = bigger;
        _head = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Transform>
    {
        private readonly ChildList _list;
        private readonly int _version;
        private int _index;

        internal Enumerator(ChildList list)
        {
            _list = list;
            _version = list._version;
            _index = -1;
        }

        public Transform Current => _list._items[_list._head + _index];

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version) throw new InvalidOperationException("The children changed while they were being walked.");
            return ++_index < _list._count;
        }

        public void Reset() => _index = -1;

        public void Dispose() { }
    }
}
