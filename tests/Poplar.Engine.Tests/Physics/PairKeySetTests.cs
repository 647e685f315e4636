using Poplar.Engine.Physics;

namespace Poplar.Engine.Tests.Physics;

/// <summary>
/// The set of touching pairs' keys answers whether a pair touches: after any run of keys coming and
/// going (which shifts keys back into removed places and grows the table) it must hold exactly the
/// keys a plain set holds.
/// </summary>
public class PairKeySetTests
{
    [Theory]
    [InlineData(1, 4, 6, 2000)]      // a tiny table growing many times, few ids: long runs of neighbours
    [InlineData(2, 16, 40, 5000)]    // as many keys as room, so removals shift back often
    [InlineData(3, 1024, 900, 20000)] // a board's worth of pairs
    public void Keys_that_come_and_go_are_held_exactly_as_a_plain_set_holds_them(int seed, int capacity, int ids, int rounds)
    {
        var rng = new Random(seed);
        var set = new PairKeySet(capacity);
        var plain = new HashSet<long>();
        long Key()
        {
            int a = 1 + rng.Next(ids), b = 1 + rng.Next(ids);
            return a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        }
        for (int round = 0; round < rounds; round++)
        {
            long key = Key();
            if (rng.Next(3) == 0)
            {
                set.Remove(key);
                plain.Remove(key);
            }
            else
            {
                set.Add(key);
                plain.Add(key);
            }
            long probe = Key();
            Assert.Equal(plain.Contains(probe), set.Contains(probe));
            Assert.Equal(plain.Count, set.Count);
        }
        Assert.True(plain.Count > capacity, $"the set never outgrew its first table ({plain.Count} keys)");
        foreach (long k in plain) Assert.True(set.Contains(k));
        foreach (long k in plain.ToList())
        {
            set.Remove(k);
            Assert.False(set.Contains(k));
        }
        Assert.Equal(0, set.Count);
        set.Add(Key());
        set.Clear();
        Assert.Equal(0, set.Count);
    }
}
