namespace Poplar.Engine.Audio;

/// <summary>
/// A sound held in memory as mono signed 16-bit samples, the form the audio device is given them in.
/// Generated sounds are made as 32-bit float samples in [-1, 1] and kept rounded to 16 bits, half
/// the memory of the floats.
/// </summary>
public sealed class SoundData
{
    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples, full scale at ±32767 (empty once <see cref="DropSamples"/> let go of them).</summary>
    public short[] Pcm { get; private set; }

    public SoundData(string name, int sampleRate, float[] samples) : this(name, sampleRate, ToPcm16(samples)) { }

    public SoundData(string name, int sampleRate, short[] pcm)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(pcm);
        Name = name;
        SampleRate = sampleRate;
        Pcm = pcm;
        SampleCount = pcm.Length;
    }

    /// <summary>The sound's length in samples, kept when the samples are dropped.</summary>
    public int SampleCount { get; }

    public float Duration => (float)SampleCount / SampleRate;

    /// <summary>
    /// Lets go of the samples and keeps the length. Where nothing can play the sound (no sound
    /// device), its length is all the game reads: a silent voice lasts as long as the sound.
    /// </summary>
    public void DropSamples() => Pcm = [];

    /// <summary>The samples as floats in [-1, 1], in a new array on each call (for measuring a sound).</summary>
    public float[] Samples
    {
        get
        {
            var s = new float[Pcm.Length];
            for (int i = 0; i < s.Length; i++) s[i] = Pcm[i] / 32767f;
            return s;
        }
    }

    /// <summary>Float samples in [-1, 1] to signed 16-bit: rounded to the nearest step, clipped at the ends.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }
}
