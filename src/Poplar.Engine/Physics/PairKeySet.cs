namespace Poplar.Engine.Physics;

/// <summary>
/// The keys of the pairs touching at the end of the last step, to tell at once whether a pair is one
/// of them: the searches for new touches mostly meet pairs that touch already, and the pairs
/// themselves are kept in key order for the reports, where finding one takes a search of many steps.
/// <para>Open addressing with linear probing in a table kept at most half full. A key is never 0 (the
/// lower creation id in it is at least 1), so 0 marks an empty place; a removed key's place is filled
/// by shifting back the keys after it, so no search ever has to look past a removed one.</para>
/// </summary>
internal sealed class PairKeySet
{
    private long[] _table;
    private int _mask;
    private int _shift;
    private int _count;

    /// <summary>A set with room for <paramref name="capacity"/> keys (a power of two) before it grows.</summary>
    public PairKeySet(int capacity = 1024)
    {
        _table = new long[2 * capacity];
        _mask = _table.Length - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)_table.Length);
    }

    public int Count => _count;

    // Fibonacci hashing: the two creation ids in a key are small numbers, spread by the top bits of the product.
    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    public bool Contains(long key)
    {
        var table = _table;
        for (int i = Home(key); ; i = (i + 1) & _mask)
        {
            long k = table[i];
            if (k == key) return true;
            if (k == 0) return false;
        }
    }

    public void Add(long key)
    {
        if (2 * (_count + 1) > _table.Length) Grow();
        Put(key);
    }

    private void Put(long key)
    {
        for (int i = Home(key); ; i = (i + 1) & _mask)
        {
            long k = _table[i];
            if (k == key) return;
            if (k != 0) continue;
            _table[i] = key;
            _count++;
            return;
        }
    }

    public void Remove(long key)
    {
        var table = _table;
        int hole = Home(key);
        while (table[hole] != key)
        {
            if (table[hole] == 0) return;
            hole = (hole + 1) & _mask;
        }
        // The keys after the hole up to the next empty place move back into it unless their own place
        // lies after the hole (cyclically up to where they are), where a search for them starts past it.
        for (int j = (hole + 1) & _mask; table[j] != 0; j = (j + 1) & _mask)
        {
            int home = Home(table[j]);
            bool stays = hole <= j ? hole < home && home <= j : hole < home || home <= j;
            if (stays) continue;
            table[hole] = table[j];
            hole = j;
        }
        table[hole] = 0;
        _count--;
    }

    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_table);
        _count = 0;
    }

    private void Grow()
    {
        var old = _table;
        _table = new long[old.Length * 2];
        _mask = _table.Length - 1;
        _shift--;
        _count = 0;
        foreach (long k in old)
            if (k != 0) Put(k);
    }
}
