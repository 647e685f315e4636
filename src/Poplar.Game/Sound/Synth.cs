namespace Poplar.Game.Sound;

/// <summary>Basic wave shapes of <see cref="Oscillator"/>.</summary>
public enum Wave
{
    Sine,
    Triangle,
    /// <summary>Band-limited square (polyBLEP edges), so high notes do not alias.</summary>
    Square,
    /// <summary>Band-limited sawtooth (polyBLEP edge).</summary>
    Saw,
}

/// <summary>A phase-accumulating oscillator. Frequency may change every sample (sweeps, vibrato).</summary>
public struct Oscillator
{
    private double _phase;

    public Wave Wave;

    public Oscillator(Wave wave, double startPhase = 0)
    {
        Wave = wave;
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>The next sample at <paramref name="frequency"/> Hz, in [-1, 1].</summary>
    public float Next(double frequency, int sampleRate)
    {
        double dt = Math.Abs(frequency) / sampleRate;
        if (dt > 0.5) dt = 0.5;
        double p = _phase;
        double v;
        switch (Wave)
        {
            case Wave.Sine:
                v = Math.Sin(2 * Math.PI * p);
                break;
            case Wave.Triangle:
                v = p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
                break;
            case Wave.Square:
                v = p < 0.5 ? 1 : -1;
                v += PolyBlep(p, dt);
                v -= PolyBlep(Wrap(p + 0.5), dt);
                break;
            default:
                v = 2 * p - 1;
                v -= PolyBlep(p, dt);
                break;
        }
        _phase = Wrap(p + dt);
        return (float)v;
    }

    private static double Wrap(double p) => p >= 1 ? p - Math.Floor(p) : p;

    // Smooths the step of a discontinuous wave over one sample on each side of the edge.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>
/// White noise from a small fixed-seed generator (xorshift32), so every clip comes out the same on
/// every run.
/// </summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next 32 random bits.</summary>
    public uint NextBits()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A white-noise sample in [-1, 1].</summary>
    public float Next() => (NextBits() >> 8) * (2f / 16777215f) - 1f;

    /// <summary>A uniform value in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextBits() >> 8) / 16777215f);
}

/// <summary>Envelope shapes, all functions of the time since the note began (seconds).</summary>
public static class Env
{
    /// <summary>
    /// Attack, decay, sustain and release: rises linearly over <paramref name="attack"/>, falls to
    /// <paramref name="sustain"/> over <paramref name="decay"/>, holds until the note ends at
    /// <paramref name="noteLength"/>, then fades out over <paramref name="release"/>.
    /// </summary>
    public static float Adsr(double t, double attack, double decay, float sustain, double release, double noteLength)
    {
        if (t < 0) return 0;
        float held;
        double tHeld = Math.Min(t, noteLength);
        if (tHeld < attack) held = (float)(tHeld / attack);
        else if (tHeld < attack + decay) held = 1f - (1f - sustain) * (float)((tHeld - attack) / decay);
        else held = sustain;
        if (t <= noteLength) return held;
        double r = (t - noteLength) / release;
        return r >= 1 ? 0 : held * (float)(1 - r) * (float)(1 - r);
    }

    /// <summary>A percussive shape: linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float Perc(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Exponential fall from 1 with time constant <paramref name="tau"/>.</summary>
    public static float Exp(double t, double tau) => t < 0 ? 0 : (float)Math.Exp(-t / tau);

    /// <summary>A window of <paramref name="length"/> seconds with raised-cosine edges of the given lengths.</summary>
    public static float Window(double t, double length, double fadeIn, double fadeOut)
    {
        if (t < 0 || t > length) return 0;
        if (fadeIn > 0 && t < fadeIn) return (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / fadeIn));
        if (fadeOut > 0 && t > length - fadeOut) return (float)(0.5 - 0.5 * Math.Cos(Math.PI * (length - t) / fadeOut));
        return 1;
    }

    /// <summary>A bump that rises and falls smoothly, peaking at <paramref name="peakAt"/> (0..1) of <paramref name="length"/>.</summary>
    public static float Swell(double t, double length, double peakAt)
    {
        if (t < 0 || t > length) return 0;
        double x = t / length;
        double y = x < peakAt ? x / peakAt : (1 - x) / (1 - peakAt);
        return (float)(y * y * (3 - 2 * y));
    }
}

/// <summary>Pitch sweeps over time.</summary>
public static class Sweep
{
    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="duration"/>, held after.</summary>
    public static double Exp(double from, double to, double t, double duration)
    {
        double x = Math.Clamp(t / duration, 0, 1);
        return from * Math.Pow(to / from, x);
    }

    /// <summary>Linear glide, held after <paramref name="duration"/>.</summary>
    public static double Linear(double from, double to, double t, double duration)
    {
        double x = Math.Clamp(t / duration, 0, 1);
        return from + (to - from) * x;
    }

    /// <summary>The frequency of a note: MIDI number (60 = middle C, 69 = A 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
