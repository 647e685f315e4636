using System.Numerics;
using System.Runtime.CompilerServices;
using Poplar.Engine.Drawing;

namespace Poplar.Game.Art.Painting;

/// <summary>
/// A float, premultiplied drawing surface. Shapes are filled with analytic coverage taken from their
/// signed distance (one pixel wide edge), and composited with "over". Painters draw in the picture's
/// own measure (<see cref="Width"/> × <see cref="Height"/>); the canvas holds it at
/// <see cref="Scale"/> pixels per unit of that measure, so the same painter paints a picture at the
/// size it is shown on screen, with edges a pixel wide at that size. A canvas given
/// <see cref="PaintBuffers"/> takes its pixels from them and gives them back on <see cref="Dispose"/>.
/// </summary>
public sealed class ArtCanvas : IDisposable
{
    /// <summary>Size in the painters' measure.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per unit of the painters' measure.</summary>
    public float Scale { get; }

    /// <summary>Size of the picture in pixels: the painters' size times the scale, rounded.</summary>
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    private Vector4[] _px;
    private readonly float _inv;
    private readonly PaintBuffers? _buffers;

    public ArtCanvas(int width, int height, float scale = 1f, PaintBuffers? buffers = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!(scale > 0f) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "the scale must be above 0");
        Width = width; Height = height;
        Scale = scale;
        _inv = 1f / scale;
        PixelWidth = PixelsFor(width, scale);
        PixelHeight = PixelsFor(height, scale);
        int n = PixelWidth * PixelHeight;
        _buffers = buffers;
        _px = buffers is null ? new Vector4[n] : buffers.Rent(n);
    }

    /// <summary>Pixels a length of the painters' measure takes at a scale (at least one).</summary>
    public static int PixelsFor(int length, float scale) => Math.Max(1, (int)MathF.Round(length * scale));

    public float CenterX => Width * 0.5f;
    public float CenterY => Height * 0.5f;

    /// <summary>Premultiplied colour of one pixel (pixel coordinates).</summary>
    public Vector4 Get(int x, int y)
    {
        if ((uint)x >= (uint)PixelWidth || (uint)y >= (uint)PixelHeight) throw new ArgumentOutOfRangeException(nameof(x));
        return _px[y * PixelWidth + x];
    }

    /// <summary>Gives the pixels back to the buffers they came from; the canvas is not used afterwards.</summary>
    public void Dispose()
    {
        var px = _px;
        _px = Array.Empty<Vector4>();
        if (px.Length > 0) _buffers?.Return(px);
    }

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
        // Distances and softness are worked in pixels, positions in the painters' measure.
        float scale = Scale, inv = _inv;
        var b = shape.Bounds.Grow(soft + 1f * inv);
        int w = PixelWidth;
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 * scale)), y0 = Math.Max(0, (int)MathF.Floor(b.Y0 * scale));
        int x1 = Math.Min(w, (int)MathF.Ceiling(b.X1 * scale)), y1 = Math.Min(PixelHeight, (int)MathF.Ceiling(b.Y1 * scale));
        float softPx = soft * scale;
        float invSoft = softPx > 0 ? 1f / softPx : 0f;
        var px = _px;
        for (int y = y0; y < y1; y++)
        {
            float py = (y + 0.5f) * inv;
            int row = y * w;
            for (int x = x0; x < x1; x++)
            {
                float fx = (x + 0.5f) * inv;
                float d = shape.Distance(fx, py) * scale;
                float cov;
                float outside = d - softPx - 0.5f;
                if (outside > 0)
                {
                    // Distances grow by at most one a pixel, so the next few pixels are outside too
                    // (with a margin for the shapes whose distance is only close to true).
                    x += (int)(outside * 0.85f);
                    continue;
                }
                if (softPx > 0)
                {
                    if (d >= softPx) continue;
                    if (d <= 0) cov = 1f;
                    else { float f = 1f - d * invSoft; cov = f * f * (3f - 2f * f); }
                }
                else
                {
                    if (d >= 0.5f) continue;
                    cov = d <= -0.5f ? 1f : 0.5f - d;
                }
                var src = paint.At(fx, py) * (cov * opacity);
                ref var dst = ref px[row + x];
                dst = src + dst * (1f - src.W);
            }
        }
    }

    /// <summary>Paints every pixel (no shape test): backdrops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Paint paint, float opacity = 1f)
    {
        int w = PixelWidth;
        for (int y = 0; y < PixelHeight; y++)
        {
            int row = y * w;
            float py = (y + 0.5f) * _inv;
            for (int x = 0; x < w; x++)
            {
                var src = paint.At((x + 0.5f) * _inv, py) * opacity;
                ref var dst = ref _px[row + x];
                dst = src + dst * (1f - src.W);
            }
        }
    }

    /// <summary>
    /// Puts another canvas of the same scale on this one with "over", its top-left at (dx, dy) in the
    /// painters' measure (rounded to a whole pixel).
    /// </summary>
    public void Draw(ArtCanvas src, int dx, int dy, float opacity = 1f)
    {
        if (src.Scale != Scale) throw new ArgumentException("the canvases have different scales", nameof(src));
        int ox = (int)MathF.Round(dx * Scale), oy = (int)MathF.Round(dy * Scale);
        for (int y = Math.Max(0, -oy); y < src.PixelHeight && y + oy < PixelHeight; y++)
            for (int x = Math.Max(0, -ox); x < src.PixelWidth && x + ox < PixelWidth; x++)
            {
                var s = src._px[y * src.PixelWidth + x] * opacity;
                if (s.W <= 0) continue;
                ref var d = ref _px[(y + oy) * PixelWidth + x + ox];
                d = s + d * (1f - s.W);
            }
    }

    /// <summary>
    /// Makes the picture join itself top to bottom: over the top <paramref name="share"/> of its height
    /// each pixel is blended towards the bottom row's pixel below it, all the way at the top row, so
    /// copies stacked one above another meet without a seam.
    /// </summary>
    public void FadeTopIntoBottom(float share)
    {
        int rows = Math.Clamp((int)MathF.Round(PixelHeight * share), 0, PixelHeight - 1);
        int bottom = (PixelHeight - 1) * PixelWidth;
        for (int y = 0; y < rows; y++)
        {
            float t = 1f - (float)y / rows;
            t = t * t * (3f - 2f * t);
            for (int x = 0; x < PixelWidth; x++)
            {
                ref var d = ref _px[y * PixelWidth + x];
                d = Vector4.Lerp(d, _px[bottom + x], t);
            }
        }
    }

    /// <summary>Multiplies the alpha of every pixel by the coverage of the shape (cuts away outside it).</summary>
    public void Mask(Shape shape)
    {
        for (int y = 0; y < PixelHeight; y++)
            for (int x = 0; x < PixelWidth; x++)
            {
                float d = shape.Distance((x + 0.5f) * _inv, (y + 0.5f) * _inv) * Scale;
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov < 1f) _px[y * PixelWidth + x] *= cov;
            }
    }

    /// <summary>The picture as straight (non-premultiplied) RGBA8, <see cref="PixelWidth"/> × <see cref="PixelHeight"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RgbaImage ToImage()
    {
        var img = new RgbaImage(PixelWidth, PixelHeight);
        var p = img.Pixels;
        int n = PixelWidth * PixelHeight;
        var px = _px;
        for (int i = 0; i < n; i++)
        {
            var c = px[i];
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

/// <summary>
/// Pixel buffers that a run of paintings shares: a canvas takes the smallest free one that is large
/// enough, cleared, and gives it back when done, so painting many pictures touches the memory of a
/// few. The buffers live as long as this object: a painting run makes its own and drops it after.
/// </summary>
public sealed class PaintBuffers
{
    private readonly List<Vector4[]> _free = new();

    /// <summary>Buffers made so far (the rest of the canvases reused them).</summary>
    public int Made { get; private set; }

    /// <summary>A cleared buffer of at least <paramref name="length"/> pixels.</summary>
    public Vector4[] Rent(int length)
    {
        lock (_free)
        {
            int best = -1;
            for (int i = 0; i < _free.Count; i++)
                if (_free[i].Length >= length && (best < 0 || _free[i].Length < _free[best].Length)) best = i;
            if (best >= 0)
            {
                var buffer = _free[best];
                _free.RemoveAt(best);
                Array.Clear(buffer, 0, length);
                return buffer;
            }
            Made++;
        }
        return new Vector4[length];
    }

    public void Return(Vector4[] buffer)
    {
        lock (_free) _free.Add(buffer);
    }
}
