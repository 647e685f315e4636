using System.Numerics;

namespace Poplar.Engine.Drawing;

/// <summary>9-slice borders of a sprite in pixels: the parts that keep their size when a panel stretches.</summary>
public readonly record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public static SliceBorder Uniform(float all) => new(all, all, all, all);
    public bool IsEmpty => Left <= 0 && Bottom <= 0 && Right <= 0 && Top <= 0;
}

/// <summary>
/// A region of an atlas page: its pixel rectangle, texture coordinates, pivot and scale in the world.
/// <see cref="Pivot"/> is a fraction of the size measured from the bottom-left corner (0.5, 0.5 is the centre).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int page, int x, int y, int width, int height, int pageWidth, int pageHeight,
        Vector2 pivot, float pixelsPerUnit = 100f, SliceBorder border = default, bool opaque = false, float density = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(density);
        Density = density;
        Name = name;
        Page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Opaque = opaque;
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        U0 = (float)x / pageWidth;
        U1 = (float)(x + width) / pageWidth;
        V0 = (float)y / pageHeight;
        V1 = (float)(y + height) / pageHeight;
    }

    public string Name { get; }

    /// <summary>Index of the atlas page (texture) the sprite lives on.</summary>
    public int Page { get; }

    /// <summary>Pixel rectangle on the page, top-left origin.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    public int PageWidth { get; }
    public int PageHeight { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Slice borders, in the sprite's own pixels.</summary>
    public SliceBorder Border { get; }

    /// <summary>
    /// Pixels of the sprite per pixel of the size it was designed at: below 1 for a picture painted
    /// smaller for a small window. Interface sizes given in design pixels (slice borders drawn on a
    /// canvas) divide by it, so the picture shows at the same size however it was painted.
    /// </summary>
    public float Density { get; }

    /// <summary>
    /// Whether every pixel of the sprite is fully opaque (the atlas finds out when it packs it, or for a
    /// picture painted later, when it is painted: false until then).
    /// </summary>
    public bool Opaque { get; internal set; }

    /// <summary>Texture coordinates: U0/V0 at the top-left pixel corner, U1/V1 at the bottom-right.</summary>
    public float U0 { get; }
    public float V0 { get; }
    public float U1 { get; }
    public float V1 { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>A sprite with another pivot or scale over the same pixels.</summary>
    public Sprite With(Vector2? pivot = null, float? pixelsPerUnit = null, SliceBorder? border = null) =>
        new(Name, Page, X, Y, Width, Height, PageWidth, PageHeight, pivot ?? Pivot,
            pixelsPerUnit ?? PixelsPerUnit, border ?? Border, Opaque, Density);

    public override string ToString() => $"{Name} ({Width}x{Height} on page {Page})";
}
