/*
 * Decodes a PNG held in memory into a flat array of unfiltered bytes, so that tests can check its
 * size and colours. Read walks the chunks, takes the format from IHDR, joins the IDAT data,
 * inflates it and undoes the row filters, with Paeth as the predictor for filter 4. Rgb and
 * DistinctColours then index the finished array, stepping by the channel count.
 */
using System.IO.Compression;

namespace Poplar.Smoke.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the window saves (no interlacing, no palette).</summary>
public sealed class PngReader
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] _pixels = [];
    private int _channels;

    public (int R, int G, int B) Rgb(int x, int y)
    {
        int i = (y * Width + x) * _channels;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    /// <summary>
    /// Counting stops once limit colours are found, so the result is at most limit, which keeps the
    /// set small on a colourful image. Alpha is ignored.
    /// </summary>
    public int DistinctColours(int limit)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i + 2 < _pixels.Length && seen.Count < limit; i += _channels)
            seen.Add(_pixels[i] << 16 | _pixels[i + 1] << 8 | _pixels[i + 2]);
        return seen.Count;
    }

    public static PngReader Read(byte[] file)
    {
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = file[pos] << 24 | file[pos + 1] << 16 | file[pos + 2] << 8 | file[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                width = file[data] << 24 | file[data + 1] << 16 | file[data + 2] << 8 | file[data + 3];
                height = file[data + 4] << 24 | file[data + 5] << 16 | file[data + 6] << 8 | file[data + 7];
                if (file[data + 8] != 8 || file[data + 12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = file[data + 9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {file[data + 9]}") };
            }
            else if (type == "IDAT") idat.Write(file, data, len);
            else if (type == "IEND") break;
            // The extra 4 bytes step over the chunk's CRC, which is not checked.
            pos = data + len + 4;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row starts with one filter byte: 540 RGBA pixels take 2160 bytes, plus 1.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var px = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left come from bytes already decoded, so rows and columns
                // must run in ascending order; neighbours outside the image count as 0.
                int a = x >= channels ? px[y * stride + x - channels] : 0;
                int b = y > 0 ? px[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? px[(y - 1) * stride + x - channels] : 0;
                int v = raw[y * (stride + 1) + 1 + x];
                // The cast keeps the sum modulo 256, as PNG filters require: 200 + 100 gives 44.
                px[y * stride + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
        }
        return new PngReader { Width = width, Height = height, _pixels = px, _channels = channels };
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c: for 3, 9, 7 the distances are 2, 4, 2 and a wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
