namespace Poplar.Engine.Audio;

/// <summary>
/// A sound held in memory as mono 32-bit float samples in [-1, 1]. Generated sounds are made as
/// these; the desktop backend uploads them to the audio device when one exists.
/// </summary>
public sealed class SoundData
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    public SoundData(string name, int sampleRate, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public float Duration => (float)Samples.Length / SampleRate;
}
