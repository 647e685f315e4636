/*
 * Checks the PNG encoder by taking its output apart without an image library. ReadChunks splits
 * the file into chunks and computes each checksum again with the encoder's own Crc32, which is
 * first tested against known values. The round trip then checks the signature, the header fields
 * and the inflated rows against the source pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Poplar.Engine.Drawing;

namespace Poplar.Engine.Tests.Drawing;

public class PngEncoderTests
{
    private sealed record Chunk(string Type, byte[] Data, uint StoredCrc, uint ComputedCrc);

    private static List<Chunk> ReadChunks(byte[] png)
    {
        var chunks = new List<Chunk>();
        // The first eight bytes are the signature, which is not a chunk.
        int pos = 8;
        while (pos < png.Length)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len).ToArray();
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The checksum covers the type and the data but not the length, hence the start at pos
            // + 4 and the len + 4 bytes.
            uint computed = PngEncoder.Crc32(png.AsSpan(pos + 4, len + 4));
            chunks.Add(new Chunk(type, data, stored, computed));
            // Length, type and checksum take four bytes each on top of the data, so an empty chunk
            // is 12 bytes long.
            pos += 12 + len;
        }
        return chunks;
    }

    private static RgbaImage Sample(int w, int h)
    {
        var img = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                img[x, y] = new Rgba((byte)(x * 37), (byte)(y * 53), (byte)(x ^ y), (byte)(255 - x - y));
        return img;
    }

    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32(Encoding.ASCII.GetBytes("123456789")));
        // An empty chunk's checksum covers only its type, so this is the value that closes a PNG
        // file.
        Assert.Equal(0xAE426082u, PngEncoder.Crc32(Encoding.ASCII.GetBytes("IEND")));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void Output_is_a_valid_png_that_decodes_back_to_the_pixels(int w, int h)
    {
        var img = Sample(w, h);
        var png = PngEncoder.Encode(img);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        Assert.All(chunks, c => Assert.Equal(c.ComputedCrc, c.StoredCrc));
        Assert.Empty(chunks[2].Data);

        var ihdr = chunks[0].Data;
        Assert.Equal(13, ihdr.Length);
        Assert.Equal((uint)w, BinaryPrimitives.ReadUInt32BigEndian(ihdr));
        Assert.Equal((uint)h, BinaryPrimitives.ReadUInt32BigEndian(ihdr.AsSpan(4)));
        // Eight bits a channel, colour type 6 for RGBA, then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = w * 4;
        // Each row is led by one filter byte: 7 x 3 pixels give 3 * (28 + 1) = 87 bytes.
        Assert.Equal(h * (stride + 1), rows.Length);
        for (int y = 0; y < h; y++)
        {
            // Filter type 0 leaves the row's bytes unchanged, which is why they can be compared
            // directly with the pixels.
            Assert.Equal(0, rows[y * (stride + 1)]);
            Assert.Equal(img.Pixels.AsSpan(y * stride, stride).ToArray(), rows.AsSpan(y * (stride + 1) + 1, stride).ToArray());
        }
    }
}
