/*
 * Checks the WAV bytes that WavWriter produces: header tags and numbers at fixed offsets, 16-bit
 * sample conversion, and equal output from ToBytes and Write. The header and sample tests read one
 * shared three-sample file; the others use their own input.
 */
using System.Buffers.Binary;
using System.Text;
using Poplar.Engine.Audio;
using Poplar.Game.Sound;

namespace Poplar.Game.Tests.Sound;

public class WavWriterTests
{
    /// <summary>
    /// Three 16-bit mono samples take 6 bytes, so with the 44-byte header the file is 50 bytes
    /// long. The expected sizes in the tests below follow from this.
    /// </summary>
    private static readonly byte[] File3 = WavWriter.ToBytes(new SoundData("t", 22050, new[] { 0f, 0.5f, -1f }));

    [Theory]
    [InlineData(0, "RIFF")]
    [InlineData(8, "WAVE")]
    [InlineData(12, "fmt ")]
    [InlineData(36, "data")]
    public void Header_tags_sit_at_their_offsets(int offset, string tag)
    {
        Assert.Equal(tag, Encoding.ASCII.GetString(File3, offset, 4));
    }

    [Theory]
    [InlineData(4, 4, 36 + 6)]   // RIFF size: everything after the first 8 bytes
    [InlineData(16, 4, 16)]      // fmt chunk size
    [InlineData(20, 2, 1)]       // PCM
    [InlineData(22, 2, 1)]       // mono
    [InlineData(24, 4, 22050)]   // sample rate
    [InlineData(28, 4, 44100)]   // bytes per second
    [InlineData(32, 2, 2)]       // bytes per sample frame
    [InlineData(34, 2, 16)]      // bits per sample
    [InlineData(40, 4, 6)]       // data size
    public void Header_numbers_are_right(int offset, int width, int expected)
    {
        var span = File3.AsSpan(offset);
        // Only widths of 2 and 4 are handled. Fields are read as little-endian whatever the
        // machine's own byte order.
        int value = width == 2 ? BinaryPrimitives.ReadInt16LittleEndian(span) : BinaryPrimitives.ReadInt32LittleEndian(span);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Samples_follow_the_header_in_order()
    {
        Assert.Equal(44 + 6, File3.Length);
        short[] pcm = Enumerable.Range(0, 3).Select(i => BinaryPrimitives.ReadInt16LittleEndian(File3.AsSpan(44 + 2 * i))).ToArray();
        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. Half scale is
        // 16383.5, which rounds to 16384.
        Assert.Equal(new short[] { 0, 16384, -32767 }, pcm);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.25f, 8192)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_become_16_bit_values(float sample, short expected)
    {
        // Values beyond full scale are clamped rather than wrapped, infinity included, and NaN
        // becomes silence. A quarter is 8191.75, so 8192 shows rounding, not truncation.
        Assert.Equal(expected, WavWriter.ToPcm(sample));
    }

    [Fact]
    public void Writing_to_a_stream_gives_the_same_bytes()
    {
        var sound = new SoundData("s", 44100, new[] { 0.1f, -0.2f, 0.3f, 0f });
        using var stream = new MemoryStream();
        WavWriter.Write(stream, sound);
        Assert.Equal(WavWriter.ToBytes(sound), stream.ToArray());
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(stream.ToArray().AsSpan(24)));
    }
}
