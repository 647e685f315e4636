using System.Numerics;
using System.Runtime.CompilerServices;
using Poplar.Engine.Drawing;

namespace Poplar.Game.Art.Painting;

/// <summary>
/// A float, premultiplied drawing surface. Shapes are filled with analytic coverage taken from their
/// signed distance (one pixel wide edge), and composited with "over".
/// </summary>
public sealed class ArtCanvas
{
    public int Width { get; }
    public int Height { get; }
    private readonly Vector4[] _px;

    public ArtCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width; Height = height;
        _px = new Vector4[width * height];
    }

    public float CenterX => Width * 0.5f;
    public float CenterY => Height * 0.5f;

    /// <summary>Premultiplied colour of one pixel.</summary>
    public Vector4 Get(int x, int y) => _px[y * Width + x];

    /// <summary>Fills the shape; its edge is anti-aliased over one pixel.</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f) => Cover(shape, paint, opacity, 0f);

    /// <summary>
    /// Fills the shape and lets it fade out over <paramref name="softness"/> pixels outside its edge:
    /// glows, soft shadows and blurred highlights.
    /// </summary>
    public void Glow(Shape shape, Paint paint, float softness, float opacity = 1f) => Cover(shape, paint, opacity, softness);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Cover(Shape shape, Paint paint, float opacity, float soft)
    {
        if (opacity <= 0) return;
        var b = shape.Bounds.Grow(soft + 1f);
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0)), y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        float invSoft = soft > 0 ? 1f / soft : 0f;
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float d = shape.Distance(px, py);
                float cov;
                float outside = d - soft - 0.5f;
                if (outside > 0)
                {
                    // Distances grow by at most one a pixel, so the next few pixels are outside too
                    // (with a margin for the shapes whose distance is only close to true).
                    x += (int)(outside * 0.85f);
                    continue;
                }
                if (soft > 0)
                {
                    if (d >= soft) continue;
                    if (d <= 0) cov = 1f;
                    else { float f = 1f - d * invSoft; cov = f * f * (3f - 2f * f); }
                }
                else
                {
                    if (d >= 0.5f) continue;
                    cov = d <= -0.5f ? 1f : 0.5f - d;
                }
                var src = paint.At(px, py) * (cov * opacity);
                ref var dst = ref _px[row + x];
                dst = src + dst * (1f - src.W);
            }
        }
    }

    /// <summary>Paints every pixel (no shape test): backdrops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Paint paint, float opacity = 1f)
    {
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                var src = paint.At(x + 0.5f, y + 0.5f) * opacity;
                ref var dst = ref _px[row + x];
                dst = src + dst * (1f - src.W);
            }
        }
    }

    /// <summary>Puts another canvas on this one with "over", its top-left at (dx, dy).</summary>
    public void Draw(ArtCanvas src, int dx, int dy, float opacity = 1f)
    {
        for (int y = Math.Max(0, -dy); y < src.Height && y + dy < Height; y++)
            for (int x = Math.Max(0, -dx); x < src.Width && x + dx < Width; x++)
            {
                var s = src._px[y * src.Width + x] * opacity;
                if (s.W <= 0) continue;
                ref var d = ref _px[(y + dy) * Width + x + dx];
                d = s + d * (1f - s.W);
            }
    }

    /// <summary>Multiplies the alpha of every pixel by the coverage of the shape (cuts away outside it).</summary>
    public void Mask(Shape shape)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = shape.Distance(x + 0.5f, y + 0.5f);
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov < 1f) _px[y * Width + x] *= cov;
            }
    }

    /// <summary>The picture as straight (non-premultiplied) RGBA8.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RgbaImage ToImage()
    {
        var img = new RgbaImage(Width, Height);
        var p = img.Pixels;
        for (int i = 0; i < _px.Length; i++)
        {
            var c = _px[i];
            float a = Math.Clamp(c.W, 0f, 1f);
            int o = i * 4;
            if (a <= 0f) continue;
            var v = c * (255f / a) + new Vector4(0.5f);
            v = Vector4.Clamp(v, Vector4.Zero, new Vector4(255f));
            p[o] = (byte)v.X;
            p[o + 1] = (byte)v.Y;
            p[o + 2] = (byte)v.Z;
            p[o + 3] = (byte)(a * 255f + 0.5f);
        }
        return img;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
