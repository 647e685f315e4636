namespace Poplar.Engine.Physics;

/// <summary>
/// A shape held in an array slot. <see cref="Collider2D"/> is a base class, so storing one in a
/// <c>Collider2D[]</c> costs a runtime type check on every write (arrays of a class type are covariant);
/// an array of this struct is written without it. The grid and the per-query candidate lists, written
/// thousands of times a step, hold their shapes this way.
/// </summary>
internal struct ShapeSlot
{
    public Collider2D? Shape;
}

/// <summary>A growable list of shapes without the covariance check on each add (see <see cref="ShapeSlot"/>).</summary>
internal sealed class ShapeList
{
    private ShapeSlot[] _items;
    private int _count;

    public ShapeList(int capacity = 64) => _items = new ShapeSlot[capacity];

    public int Count => _count;

    public Collider2D this[int index] => _items[index].Shape!;

    public void Add(Collider2D c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++].Shape = c;
    }

    /// <summary>Puts a shape at an index below the count (for filtering the list in place).</summary>
    public void Set(int index, Collider2D c) => _items[index].Shape = c;

    /// <summary>Keeps the first <paramref name="count"/> shapes, letting go of the rest.</summary>
    public void Truncate(int count)
    {
        if (count < _count) Array.Clear(_items, count, _count - count);
        _count = count;
    }

    /// <summary>Empties the list, letting go of the shapes it held.</summary>
    public void Clear()
    {
        if (_count > 0) Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>Removes the shape by moving the last one into its place (order is not kept).</summary>
    public void SwapRemove(Collider2D c)
    {
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i].Shape, c)) continue;
            _items[i] = _items[--_count];
            _items[_count].Shape = null;
            return;
        }
    }

    /// <summary>Puts the shapes in creation order (insertion sort: candidate lists are short and nearly sorted).</summary>
    public void SortById()
    {
        var items = _items;
        for (int i = 1; i < _count; i++)
        {
            var c = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Shape!.Id > c.Shape!.Id) { items[j + 1] = items[j]; j--; }
            items[j + 1] = c;
        }
    }
}
