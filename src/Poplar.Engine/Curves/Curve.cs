namespace Poplar.Engine.Curves;

/// <summary>A key of a curve: a value at a time, with the slopes into and out of it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InSlope = 0f, float OutSlope = 0f);

/// <summary>
/// A function of time through keys, with a cubic Hermite segment between each two keys and the end
/// values held before the first key and after the last. Keys given with no slope are flat (slope 0);
/// <see cref="AddSmoothKey"/> adds a key whose slope is smoothed from its neighbours.
/// </summary>
public sealed class Curve
{
    private readonly List<CurveKey> _keys = new();
    private readonly List<bool> _auto = new();

    public Curve() { }

    public Curve(params CurveKey[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>A curve through (time, value) pairs, every slope 0.</summary>
    public static Curve Flat(params (float Time, float Value)[] keys)
    {
        var c = new Curve();
        foreach (var (t, v) in keys) c.AddKey(new CurveKey(t, v));
        return c;
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public int AddKey(CurveKey key) => Insert(key, auto: false);

    public int AddKey(float time, float value) => Insert(new CurveKey(time, value), auto: false);

    /// <summary>
    /// Adds a key whose slopes are set automatically: the slope of the line through its two neighbours
    /// (a Catmull-Rom tangent), or flat at an end of the curve. Neighbouring automatic keys are
    /// re-smoothed as well.
    /// </summary>
    public int AddSmoothKey(float time, float value) => Insert(new CurveKey(time, value), auto: true);

    private int Insert(CurveKey key, bool auto)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time)
        {
            _keys[i] = key;
            _auto[i] = auto;
        }
        else
        {
            _keys.Insert(i, key);
            _auto.Insert(i, auto);
        }
        // Any new key changes the neighbours of the keys beside it, whichever kind it is.
        for (int j = Math.Max(0, i - 1); j <= Math.Min(_keys.Count - 1, i + 1); j++)
            if (_auto[j]) Smooth(j);
        return i;
    }

    private void Smooth(int i)
    {
        var k = _keys[i];
        float slope = 0f;
        if (i > 0 && i < _keys.Count - 1)
        {
            var a = _keys[i - 1];
            var b = _keys[i + 1];
            slope = (b.Value - a.Value) / (b.Time - a.Time);
        }
        _keys[i] = k with { InSlope = slope, OutSlope = slope };
    }

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float dt = b.Time - a.Time;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1;
        float h10 = t3 - 2 * t2 + t;
        float h01 = -2 * t3 + 3 * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutSlope + h01 * b.Value + h11 * dt * b.InSlope;
    }

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;
}
