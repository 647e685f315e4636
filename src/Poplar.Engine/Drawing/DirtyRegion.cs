namespace Poplar.Engine.Drawing;

/// <summary>A rectangle of whole viewport pixels, from (X0, Y0) included to (X1, Y1) excluded.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public bool Intersects(in PixelRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public PixelRect Union(in PixelRect o) =>
        new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
}

/// <summary>
/// The part of the viewport whose pixels may differ between two render lists: a few rectangles covering
/// every item of either list that has no identical item, in the same drawing order, in the other. Outside
/// them both lists draw the same items in the same order over the same background, hence the same pixels,
/// so a picture of the first list kept from before needs only those rectangles drawn again (each drawn
/// whole, with every item that reaches into it) to become the second's.
/// A region reaching over most of the viewport is <see cref="Full"/>: drawing it all is then as cheap.
/// </summary>
public sealed class DirtyRegion
{
    /// <summary>Rectangles kept apart at most; more are merged into the one they grow least.</summary>
    public const int MaxRects = 16;

    /// <summary>Pixels added around each item's corners: the rasteriser's edge rule and rounding never reach further.</summary>
    public const int Margin = 2;

    /// <summary>Share of the viewport beyond which the region counts as all of it.</summary>
    public const double FullShare = 0.6;

    // Items looked ahead for an item that came or went, before an item is taken as changed in place.
    private const int LookAhead = 8;

    // Two rectangles this close to each other (in pixels of area wasted by their union) are merged.
    private const long MergeSlack = 2048;

    private readonly PixelRect[] _rects = new PixelRect[MaxRects];
    private int _width, _height;
    private IFontMetrics _fonts = FixedAdvanceFont.Default;

    public int Count { get; private set; }

    /// <summary>The whole viewport must be drawn (too much changed).</summary>
    public bool Full { get; private set; }

    public ReadOnlySpan<PixelRect> Rects => new(_rects, 0, Count);

    /// <summary>
    /// Works out the region between <paramref name="before"/> and <paramref name="now"/>, two lists drawn
    /// over the same background into a viewport of the given size. Allocates nothing.
    /// </summary>
    public void Compare(ReadOnlySpan<DrawItem> before, ReadOnlySpan<DrawItem> now, int width, int height, IFontMetrics fonts)
    {
        _width = width;
        _height = height;
        _fonts = fonts;
        Count = 0;
        Full = false;
        int i = 0, j = 0;
        while (i < now.Length && j < before.Length && !Full)
        {
            if (now[i].SameAs(before[j])) { i++; j++; continue; }
            int came = 0, went = 0;
            for (int d = 1; d <= LookAhead; d++)
            {
                if (i + d < now.Length && now[i + d].SameAs(before[j])) { came = d; break; }
                if (j + d < before.Length && before[j + d].SameAs(now[i])) { went = d; break; }
            }
            if (came > 0)
                for (int k = 0; k < came; k++) Add(Bounds(now[i++], fonts));
            else if (went > 0)
                for (int k = 0; k < went; k++) Add(Bounds(before[j++], fonts));
            else
            {
                Add(Bounds(now[i++], fonts));
                Add(Bounds(before[j++], fonts));
            }
        }
        for (; i < now.Length && !Full; i++) Add(Bounds(now[i], fonts));
        for (; j < before.Length && !Full; j++) Add(Bounds(before[j], fonts));
        if (!Full)
        {
            long area = 0;
            for (int k = 0; k < Count; k++) area += _rects[k].Area;
            if (area > FullShare * width * height) MarkFull();
        }
    }

    /// <summary>The whole viewport of the given size, as one rectangle.</summary>
    public void MarkFull(int width, int height)
    {
        _width = width;
        _height = height;
        MarkFull();
    }

    private void MarkFull()
    {
        Full = true;
        Count = 1;
        _rects[0] = new PixelRect(0, 0, _width, _height);
    }

    /// <summary>Whether an item's pixels may fall inside the rectangle.</summary>
    public bool Reaches(in DrawItem item, in PixelRect rect) => Bounds(item, _fonts).Intersects(rect);

    /// <summary>
    /// The pixels an item may touch: its corners' bounding box, and for text the measured block with room
    /// for the glyphs' padding and the outline, each with <see cref="Margin"/> around.
    /// </summary>
    public static PixelRect Bounds(in DrawItem item, IFontMetrics fonts)
    {
        float x0, y0, x1, y1;
        if (item.Kind == DrawKind.Text)
        {
            var size = item.Text is null ? default : fonts.Measure(item.Text, item.FontSize);
            float pad = item.FontSize * 0.25f + MathF.Max(0, item.OutlineWidth);
            x0 = item.P0.X - pad;
            y0 = item.P0.Y - pad;
            x1 = item.P0.X + size.X + pad;
            y1 = item.P0.Y + size.Y + pad;
        }
        else
        {
            x0 = MathF.Min(MathF.Min(item.P0.X, item.P1.X), MathF.Min(item.P2.X, item.P3.X));
            x1 = MathF.Max(MathF.Max(item.P0.X, item.P1.X), MathF.Max(item.P2.X, item.P3.X));
            y0 = MathF.Min(MathF.Min(item.P0.Y, item.P1.Y), MathF.Min(item.P2.Y, item.P3.Y));
            y1 = MathF.Max(MathF.Max(item.P0.Y, item.P1.Y), MathF.Max(item.P2.Y, item.P3.Y));
        }
        // A corner that is not a number may put the item's pixels anywhere; one far off is clamped before rounding.
        if (!float.IsFinite(x0 + x1 + y0 + y1)) return new PixelRect(-(int)Limit, -(int)Limit, (int)Limit, (int)Limit);
        return new PixelRect(Floor(x0) - Margin, Floor(y0) - Margin, Ceiling(x1) + Margin, Ceiling(y1) + Margin);
    }

    private const float Limit = 1 << 20;

    private static int Floor(float v) => (int)MathF.Floor(Math.Clamp(v, -Limit, Limit));

    private static int Ceiling(float v) => (int)MathF.Ceiling(Math.Clamp(v, -Limit, Limit));

    private void Add(PixelRect r)
    {
        r = new PixelRect(Math.Max(0, r.X0), Math.Max(0, r.Y0), Math.Min(_width, r.X1), Math.Min(_height, r.Y1));
        if (r.IsEmpty) return;
        // Merged with every rectangle it meets or nearly meets, until it meets none.
        for (int k = 0; k < Count;)
        {
            ref readonly var o = ref _rects[k];
            var u = r.Union(o);
            if (r.Intersects(o) || u.Area <= r.Area + o.Area + MergeSlack)
            {
                r = u;
                _rects[k] = _rects[--Count];
                k = 0;
            }
            else k++;
        }
        if (Count == MaxRects)
        {
            // No room: into the rectangle it grows least.
            int best = 0;
            long growth = long.MaxValue;
            for (int k = 0; k < Count; k++)
            {
                long g = r.Union(_rects[k]).Area - _rects[k].Area;
                if (g < growth) { growth = g; best = k; }
            }
            r = r.Union(_rects[best]);
            _rects[best] = _rects[--Count];
            Add(r);
            return;
        }
        _rects[Count++] = r;
        if (r.Area > FullShare * _width * _height) MarkFull();
    }
}
