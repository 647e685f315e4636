using System.Buffers.Binary;
using Poplar.Engine.Audio;

namespace Poplar.Game.Sound;

/// <summary>Writes a sound as a mono 16-bit PCM WAV file, for listening to clips outside the game.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    /// <summary>The whole file: 44-byte header, then the samples as little-endian 16-bit integers.</summary>
    public static byte[] ToBytes(SoundData sound)
    {
        var pcm = sound.Pcm;
        int dataSize = pcm.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sound.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sound.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], pcm[i]);
        return bytes;
    }

    /// <summary>A sample in [-1, 1] as a 16-bit value; out-of-range values are clamped, NaN is silence.</summary>
    public static short ToPcm(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)Math.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
    }

    public static void Write(Stream stream, SoundData sound) => stream.Write(ToBytes(sound));

    public static void Write(string path, SoundData sound) => File.WriteAllBytes(path, ToBytes(sound));
}
