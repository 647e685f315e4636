namespace Poplar.Game.Sound;

/// <summary>One-pole low-pass filter (6 dB per octave). The cutoff may change every sample.</summary>
public struct LowPass
{
    private float _y;
    private float _a;

    public LowPass(double cutoff, int sampleRate) : this() => SetCutoff(cutoff, sampleRate);

    public void SetCutoff(double cutoff, int sampleRate) =>
        _a = (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 1, sampleRate * 0.49) / sampleRate));

    public float Process(float x) => _y += _a * (x - _y);
}

/// <summary>One-pole high-pass filter (6 dB per octave): the input less its low-passed part.</summary>
public struct HighPass
{
    private LowPass _low;

    public HighPass(double cutoff, int sampleRate) => _low = new LowPass(cutoff, sampleRate);

    public void SetCutoff(double cutoff, int sampleRate) => _low.SetCutoff(cutoff, sampleRate);

    public float Process(float x) => x - _low.Process(x);
}

/// <summary>
/// Resonant state-variable filter (trapezoidal form, stable under fast cutoff changes). Gives
/// low-, band- and high-pass outputs; the band-pass output has unity gain at its centre.
/// </summary>
public struct StateVariableFilter
{
    private double _ic1, _ic2;
    private double _a1, _a2, _a3, _k;

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    public StateVariableFilter(double cutoff, double q, int sampleRate) : this() => Set(cutoff, q, sampleRate);

    public void Set(double cutoff, double q, int sampleRate)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 5, sampleRate * 0.45) / sampleRate);
        _k = 1 / Math.Max(q, 0.05);
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Feeds one sample; returns the band-pass output (unity gain at the centre).</summary>
    public float Process(float x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = (float)v2;
        Band = (float)(_k * v1);
        High = (float)(x - _k * v1 - v2);
        return Band;
    }
}

/// <summary>Removes a constant offset while leaving everything above about 20 Hz alone.</summary>
public struct DcBlocker
{
    private float _x1, _y1;
    private float _r;

    public DcBlocker(int sampleRate) : this() => _r = (float)Math.Exp(-2 * Math.PI * 20.0 / sampleRate);

    public float Process(float x)
    {
        float y = x - _x1 + _r * _y1;
        _x1 = x;
        _y1 = y;
        return y;
    }
}
