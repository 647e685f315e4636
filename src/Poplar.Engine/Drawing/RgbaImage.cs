namespace Poplar.Engine.Drawing;

/// <summary>
/// A CPU-side picture: straight (non-premultiplied) RGBA, 8 bits a channel, rows top to bottom.
/// Generated art is painted into these and then packed into a texture atlas by the backend.
/// </summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width * Height * 4 bytes: R, G, B, A for each pixel, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            Pixels[i] = value.R;
            Pixels[i + 1] = value.G;
            Pixels[i + 2] = value.B;
            Pixels[i + 3] = value.A;
        }
    }
}

/// <summary>A colour with 8-bit channels.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>Linear blend from this colour to <paramref name="other"/> (t = 0 gives this, 1 gives other).</summary>
    public Rgba Lerp(Rgba other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            (byte)MathF.Round(R + (other.R - R) * t),
            (byte)MathF.Round(G + (other.G - G) * t),
            (byte)MathF.Round(B + (other.B - B) * t),
            (byte)MathF.Round(A + (other.A - A) * t));
    }

    public static Rgba FromHex(uint rgb, byte a = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
}
