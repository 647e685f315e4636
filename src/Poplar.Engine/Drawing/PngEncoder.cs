/*
 * Encodes an image as a PNG in memory or straight to a stream. Encode and Save both go through
 * Write, which emits the signature and then the IHDR, IDAT and IEND chunks in that order. Compress
 * builds the whole IDAT body first, because WriteChunk puts the length ahead of the data and the
 * checksum after it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Poplar.Engine.Drawing;

/// <summary>Writes an <see cref="RgbaImage"/> as a PNG file (8-bit RGBA, no interlace).</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(RgbaImage image)
    {
        using var ms = new MemoryStream();
        Write(image, ms);
        return ms.ToArray();
    }

    public static void Save(RgbaImage image, string path)
    {
        using var fs = File.Create(path);
        Write(image, fs);
    }

    /// <summary>
    /// Writes from the stream's current position and leaves it open; closing it is up to the
    /// caller.
    /// </summary>
    public static void Write(RgbaImage image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        output.Write(Signature);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(0), (uint)image.Width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)image.Height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type: truecolour with alpha
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(output, "IHDR", ihdr);

        WriteChunk(output, "IDAT", Compress(image));
        WriteChunk(output, "IEND", []);
    }

    /// <summary>The zlib stream of the image rows, each row led by filter byte 0 (none).</summary>
    private static byte[] Compress(RgbaImage image)
    {
        int stride = image.Width * 4;
        using var ms = new MemoryStream();
        // The inner block must end before ToArray: disposing the ZLibStream flushes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One buffer serves all rows; the extra byte holds the filter type, so pixels start at
            // index 1.
            var row = new byte[stride + 1];
            for (int y = 0; y < image.Height; y++)
            {
                row[0] = 0;
                Buffer.BlockCopy(image.Pixels, y * stride, row, 1, stride);
                z.Write(row);
            }
        }
        return ms.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        // The checksum covers type and data but not the length, hence the slice from 4. The first
        // call's result feeds the second, and the final inversion comes only once, after both.
        uint crc = Crc32(head[4..], 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    /// <summary>CRC-32 (polynomial 0xEDB88320) over the chunk type and data, as PNG wants it.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Crc32(data, 0xFFFFFFFFu) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Takes and returns the raw running value, so calls can be chained; callers supply the
    /// starting value and the final inversion.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, one per bit of the index. For 128, seven plain shifts leave 1, and the
            // eighth drops that bit and gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
