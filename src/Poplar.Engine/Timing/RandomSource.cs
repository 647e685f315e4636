using System.Numerics;

namespace Poplar.Engine.Timing;

/// <summary>
/// The game's only source of randomness. It is handed to the game by the host (seeded in tests and
/// headless runs), never taken from a global generator.
/// Range rules: whole-number ranges include the lower bound and exclude the upper one; real-number
/// ranges include both bounds.
/// </summary>
public interface IRandomSource
{
    /// <summary>A whole number in [min, maxExclusive). Returns min when the range is empty.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A real number in [min, max], both bounds included.</summary>
    float Range(float min, float max);

    /// <summary>A real number in [0, 1], both bounds included.</summary>
    float Value { get; }
}

/// <summary>
/// A small, fast, seeded generator (xoshiro128**, seeded through SplitMix64). Its sequence depends
/// only on the seed, so the same seed replays the same game on every machine and runtime version.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public ulong Seed { get; }

    public SeededRandom(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        // Lemire's multiply-shift; the tiny bias for huge spans does not matter for a game.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        return min + (max - min) * Value;
    }

    /// <summary>Uniform in [0, 1] with both ends reachable (24 bits of resolution).</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;
}
