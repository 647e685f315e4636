namespace Poplar.Game.Sound;

/// <summary>
/// Note-level building blocks that add a sound into a buffer. Every function takes its start in
/// seconds and works out times relative to that start; what would fall past the buffer's end is
/// dropped, or brought in again at the start when <c>wrap</c> is set (for looping music).
/// </summary>
public static class Render
{
    /// <summary>Adds one oscillator whose frequency and level follow the given functions of note time.</summary>
    public static void Tone(float[] buffer, int sampleRate, double start, double length, Wave wave,
        Func<double, double> frequency, Func<double, float> envelope, float gain, bool wrap = false)
    {
        var osc = new Oscillator(wave);
        int first = (int)Math.Round(start * sampleRate);
        int count = (int)(length * sampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / sampleRate;
            float v = osc.Next(frequency(t), sampleRate) * envelope(t) * gain;
            Put(buffer, first + i, v, wrap);
        }
    }

    /// <summary>
    /// A struck bell or chime: harmonic partials at 1, 2 and 4 times the pitch (the upper ones fade
    /// faster), with a 2 ms strike so it starts softly.
    /// </summary>
    public static void Bell(float[] buffer, int sampleRate, double start, double frequency, float gain,
        double decay, double brightness = 1, bool wrap = false)
    {
        double length = decay * 6;
        Partial(buffer, sampleRate, start, length, frequency, gain, 0.002, decay, wrap);
        Partial(buffer, sampleRate, start, length, frequency * 2.0, gain * 0.35f * (float)brightness, 0.002, decay * 0.45, wrap);
        Partial(buffer, sampleRate, start, length, frequency * 3.99, gain * 0.12f * (float)brightness, 0.001, decay * 0.2, wrap);
    }

    /// <summary>A metallic clink: inharmonic partials that die away quickly.</summary>
    public static void Clink(float[] buffer, int sampleRate, double start, double frequency, float gain, double decay)
    {
        double[] ratios = { 1, 1.47, 2.09, 2.56 };
        float[] levels = { 1, 0.6f, 0.4f, 0.25f };
        for (int p = 0; p < ratios.Length; p++)
            Partial(buffer, sampleRate, start, decay * 7, frequency * ratios[p], gain * levels[p], 0.0005, decay / (1 + p * 0.4), false);
    }

    /// <summary>One sine partial with a percussive envelope.</summary>
    public static void Partial(float[] buffer, int sampleRate, double start, double length, double frequency,
        float gain, double attack, double decay, bool wrap)
    {
        int first = (int)Math.Round(start * sampleRate);
        int count = (int)(length * sampleRate);
        double step = 2 * Math.PI * frequency / sampleRate;
        if (frequency >= sampleRate * 0.45) return;
        // Sine by rotation: exact enough for short notes and far cheaper than a sine per sample.
        double c = Math.Cos(step), s = Math.Sin(step), x = 1, y = 0;
        int attackSamples = Math.Max(1, (int)(attack * sampleRate));
        double fall = Math.Exp(-1.0 / (decay * sampleRate)), level = 1;
        for (int i = 0; i < count; i++)
        {
            double env = i < attackSamples ? (double)i / attackSamples : (level *= fall);
            Put(buffer, first + i, (float)(y * env * gain), wrap);
            double nx = x * c - y * s;
            y = x * s + y * c;
            x = nx;
        }
    }

    /// <summary>Band-passed noise whose centre follows <paramref name="centre"/>, shaped by <paramref name="envelope"/>.</summary>
    public static void NoiseBand(float[] buffer, int sampleRate, double start, double length, ref Noise noise,
        Func<double, double> centre, double q, Func<double, float> envelope, float gain, bool wrap = false)
    {
        var filter = new StateVariableFilter(centre(0), q, sampleRate);
        int first = (int)Math.Round(start * sampleRate);
        int count = (int)(length * sampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / sampleRate;
            if ((i & 15) == 0) filter.Set(centre(t), q, sampleRate);
            float v = filter.Process(noise.Next()) * envelope(t) * gain;
            Put(buffer, first + i, v, wrap);
        }
    }

    /// <summary>
    /// A warm brass-like note: a sawtooth through a low-pass that opens with the note's attack,
    /// with a gentle vibrato that sets in after the attack.
    /// </summary>
    public static void Brass(float[] buffer, int sampleRate, double start, double midi, double length,
        float gain, double bendDown = 0, bool wrap = false)
    {
        double f0 = Sweep.Midi(midi);
        var osc = new Oscillator(Wave.Saw);
        var sub = new Oscillator(Wave.Sine);
        var filter = new StateVariableFilter(f0 * 2, 0.8, sampleRate);
        int first = (int)Math.Round(start * sampleRate);
        double release = 0.12;
        int count = (int)((length + release) * sampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / sampleRate;
            float env = Env.Adsr(t, 0.025, 0.12, 0.7f, release, length);
            double vibrato = 1 + 0.006 * Math.Min(1, t / 0.25) * Math.Sin(2 * Math.PI * 5.2 * t);
            double bend = bendDown > 0 && t > length * 0.5 ? Math.Pow(2, -bendDown * (t - length * 0.5) / (length * 0.5 + release) / 12) : 1;
            double f = f0 * vibrato * bend;
            if ((i & 7) == 0) filter.Set(f * (1.5 + 4 * env), 0.8, sampleRate);
            filter.Process(osc.Next(f, sampleRate));
            float v = (filter.Low * 0.8f + sub.Next(f, sampleRate) * 0.35f) * env * gain;
            Put(buffer, first + i, v, wrap);
        }
    }

    private static void Put(float[] buffer, int index, float value, bool wrap)
    {
        if ((uint)index < (uint)buffer.Length) buffer[index] += value;
        else if (wrap && buffer.Length > 0) buffer[((index % buffer.Length) + buffer.Length) % buffer.Length] += value;
    }
}
