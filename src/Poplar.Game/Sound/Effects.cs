namespace Poplar.Game.Sound;

/// <summary>A feedback echo: each repeat comes back after <c>delay</c> seconds, <c>feedback</c> times quieter and a little darker.</summary>
public sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback, _wet;
    private LowPass _tone;
    private int _pos;

    public Echo(double delay, float feedback, float wet, int sampleRate, double darken = 5000)
    {
        _line = new float[Math.Max(1, (int)Math.Round(delay * sampleRate))];
        _feedback = feedback;
        _wet = wet;
        _tone = new LowPass(darken, sampleRate);
    }

    public float Process(float x)
    {
        float delayed = _line[_pos];
        _line[_pos] = x + _tone.Process(delayed) * _feedback;
        if (++_pos == _line.Length) _pos = 0;
        return x + delayed * _wet;
    }

    /// <summary>Runs over a whole buffer in place.</summary>
    public void Apply(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>
    /// Runs over a looping buffer: a first pass only fills the delay line, so the echoes of the end
    /// of the loop sound over its start and the result still loops without a seam.
    /// </summary>
    public void ApplyLooped(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) Process(buffer[i]);
        Apply(buffer);
    }
}

/// <summary>A small room reverb: four damped comb filters in parallel into two all-passes.</summary>
public sealed class Reverb
{
    private static readonly double[] CombTimes = { 0.0297, 0.0371, 0.0411, 0.0437 };
    private static readonly double[] AllPassTimes = { 0.0050, 0.0017 };

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback, _damp, _wet;

    /// <param name="size">0..1, longer tail as it grows.</param>
    /// <param name="wet">Level of the reverberated sound added to the dry one.</param>
    public Reverb(float size, float wet, int sampleRate, float damp = 0.35f)
    {
        _combs = CombTimes.Select(t => new float[(int)(t * sampleRate)]).ToArray();
        _combPos = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        _allPasses = AllPassTimes.Select(t => new float[(int)(t * sampleRate)]).ToArray();
        _allPassPos = new int[_allPasses.Length];
        _feedback = 0.7f + 0.28f * Math.Clamp(size, 0, 1);
        _damp = damp;
        _wet = wet;
    }

    public float Process(float x)
    {
        float input = x * 0.25f, sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            int p = _combPos[c];
            float y = line[p];
            _combLow[c] = y + (_combLow[c] - y) * _damp;
            line[p] = input + _combLow[c] * _feedback;
            _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            float[] line = _allPasses[a];
            int p = _allPassPos[a];
            float b = line[p];
            line[p] = sum + b * 0.5f;
            sum = b - sum * 0.5f;
            _allPassPos[a] = p + 1 == line.Length ? 0 : p + 1;
        }
        return x + sum * _wet;
    }

    public void Apply(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Process(buffer[i]);
    }

    /// <summary>As <see cref="Echo.ApplyLooped"/>: the tail of the loop end rings over its start.</summary>
    public void ApplyLooped(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) Process(buffer[i]);
        Apply(buffer);
    }
}

/// <summary>Buffer helpers: mixing, level, limiting and fades.</summary>
public static class Mix
{
    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="offset"/>; what falls outside is dropped.</summary>
    public static void Add(float[] target, float[] source, int offset, float gain = 1)
    {
        int from = Math.Max(0, -offset), to = Math.Min(source.Length, target.Length - offset);
        for (int i = from; i < to; i++) target[offset + i] += source[i] * gain;
    }

    /// <summary>Adds into a looping buffer: what runs past the end comes in again at the start.</summary>
    public static void AddWrapped(float[] target, float[] source, int offset, float gain = 1)
    {
        int n = target.Length;
        int p = ((offset % n) + n) % n;
        for (int i = 0; i < source.Length; i++)
        {
            target[p] += source[i] * gain;
            if (++p == n) p = 0;
        }
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0;
        foreach (float v in buffer) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    public static double Mean(ReadOnlySpan<float> buffer)
    {
        double sum = 0;
        foreach (float v in buffer) sum += v;
        return buffer.Length == 0 ? 0 : sum / buffer.Length;
    }

    public static double Rms(ReadOnlySpan<float> buffer)
    {
        double sum = 0;
        foreach (float v in buffer) sum += (double)v * v;
        return buffer.Length == 0 ? 0 : Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>. A silent buffer stays silent.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float current = Peak(buffer);
        if (current <= 0) return;
        Scale(buffer, peak / current);
    }

    public static void Scale(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>
    /// A soft limiter: values below <paramref name="threshold"/> pass unchanged, louder ones bend
    /// smoothly towards ±1 and never reach it.
    /// </summary>
    public static float SoftLimit(float x, float threshold = 0.8f)
    {
        float a = Math.Abs(x);
        if (a <= threshold) return x;
        float room = 1 - threshold;
        float bent = threshold + room * MathF.Tanh((a - threshold) / room);
        return MathF.CopySign(Math.Min(bent, 0.99999f), x);
    }

    public static void SoftLimit(float[] buffer, float threshold = 0.8f)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = SoftLimit(buffer[i], threshold);
    }

    public static void RemoveDc(float[] buffer, int sampleRate)
    {
        var blocker = new DcBlocker(sampleRate);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = blocker.Process(buffer[i]);
    }

    /// <summary>Raised-cosine fade over the first <paramref name="samples"/> samples.</summary>
    public static void FadeIn(float[] buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        for (int i = 0; i < samples; i++) buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / samples));
    }

    /// <summary>Raised-cosine fade over the last <paramref name="samples"/> samples, ending at exactly zero.</summary>
    public static void FadeOut(float[] buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        int start = buffer.Length - samples;
        for (int i = 0; i < samples; i++)
        {
            int left = samples - 1 - i;
            buffer[start + i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * left / samples));
        }
    }
}
