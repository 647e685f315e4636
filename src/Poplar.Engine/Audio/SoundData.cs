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

    // The samples, or how to make them: a generated clip is made the first time its samples are read.
    private Lazy<short[]> _pcm;

    // The length kept once the samples were let go of (see DropSamples); -1 while they are kept.
    private int _keptLength = -1;

    /// <summary>
    /// The samples, full scale at ±32767 (made now when the clip was given a maker and not made yet;
    /// empty once <see cref="DropSamples"/> let go of them).
    /// </summary>
    public short[] Pcm => Volatile.Read(ref _pcm).Value;

    public SoundData(string name, int sampleRate, float[] samples) : this(name, sampleRate, ToPcm16(samples)) { }

    public SoundData(string name, int sampleRate, short[] pcm)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(pcm);
        Name = name;
        SampleRate = sampleRate;
        _pcm = new Lazy<short[]>(pcm);
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> gives the first time they are read (its length too):
    /// a game can hand out every clip at once and make each when it is first played, or on a worker
    /// beforehand. The maker runs once, on whichever thread reads first; the others wait for it.
    /// </summary>
    public SoundData(string name, int sampleRate, Func<short[]> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        SampleRate = sampleRate;
        _pcm = new Lazy<short[]>(() => make() ?? throw new InvalidOperationException($"The sound '{name}' was made without samples."),
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Whether the samples are there already (a clip given its samples, or one made since), or were let go of.</summary>
    public bool IsMade => Volatile.Read(ref _pcm).IsValueCreated;

    /// <summary>The length in samples, kept when the samples are let go of.</summary>
    public int SampleCount
    {
        get
        {
            // The samples first: DropSamples keeps the length before it lets go of them.
            var pcm = Volatile.Read(ref _pcm);
            int kept = Volatile.Read(ref _keptLength);
            return kept >= 0 ? kept : pcm.Value.Length;
        }
    }

    /// <summary>
    /// Lets go of the samples and keeps the length (making the clip first if it was not made).
    /// Where nothing can play the sound (no sound device), its length is all the game reads: a
    /// silent voice lasts as long as the sound.
    /// </summary>
    public void DropSamples()
    {
        if (Volatile.Read(ref _keptLength) >= 0) return;
        Volatile.Write(ref _keptLength, Pcm.Length);
        Volatile.Write(ref _pcm, new Lazy<short[]>(Array.Empty<short>()));
    }

    public float Duration => (float)SampleCount / SampleRate;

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
