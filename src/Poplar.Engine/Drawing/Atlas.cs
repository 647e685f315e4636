using System.Numerics;

namespace Poplar.Engine.Drawing;

/// <summary>
/// Packed atlas pages and the sprites on them, by name. Pictures needed by only some scenes (a level's
/// backdrop) can be added later, each on a page of its own after the packed ones (see
/// <see cref="AddAlone"/>); a host uploads those pages as they come.
/// </summary>
public sealed class Atlas
{
    /// <summary>Name of the small white image every atlas carries for plain-colour drawing.</summary>
    public const string WhiteName = "__white";

    /// <summary>Pixels repeated around a picture added alone, as the packer pads its pictures.</summary>
    private const int AlonePadding = 2;

    private readonly Dictionary<string, Sprite> _sprites;

    private IReadOnlyList<RgbaImage>? _pages;
    private Func<IReadOnlyList<RgbaImage>>? _repaint;

    // Pictures added after packing, and their pages' pixels until the host takes them.
    private readonly object _gate = new();
    private readonly Dictionary<string, Sprite> _added = new(StringComparer.Ordinal);
    private readonly List<RgbaImage?> _addedPages = new();
    private int _pageCount;

    internal Atlas(List<RgbaImage> pages, Dictionary<string, Sprite> sprites)
    {
        _pages = pages;
        PackedPageCount = pages.Count;
        _pageCount = pages.Count;
        _sprites = sprites;
        White = sprites[WhiteName];
    }

    /// <summary>The packed pages' pictures. After <see cref="ReleasePages"/> the first read paints them again.</summary>
    public IReadOnlyList<RgbaImage> Pages
    {
        get
        {
            if (_pages is not null) return _pages;
            var again = _repaint!();
            if (again.Count != PackedPageCount) throw new InvalidOperationException("The repainted atlas has a different number of pages.");
            return _pages = again;
        }
    }

    /// <summary>Number of pages, the packed ones and those added since, known whether their pixels are held or not.</summary>
    public int PageCount => Volatile.Read(ref _pageCount);

    /// <summary>Number of packed pages: the first pages; pages added alone come after them.</summary>
    public int PackedPageCount { get; }

    /// <summary>The scale the atlas's pictures were painted at (in the painter's measure); pictures added later are painted at it too.</summary>
    public float PaintScale { get; set; } = 1f;

    /// <summary>
    /// Adds a picture on a page of its own (its size, padded), after the pages there are; safe from any
    /// thread. A picture of that name added already is given back instead.
    /// </summary>
    public Sprite AddAlone(string name, RgbaImage image, Vector2 pivot, float pixelsPerUnit, float density = 1f)
    {
        ArgumentNullException.ThrowIfNull(image);
        lock (_gate)
        {
            if (_sprites.TryGetValue(name, out var packed)) return packed;
            if (_added.TryGetValue(name, out var done)) return done;
            int w = image.Width + 2 * AlonePadding, h = image.Height + 2 * AlonePadding;
            var page = new RgbaImage(w, h);
            AtlasPacker.Blit(page, image, AlonePadding, AlonePadding, AlonePadding);
            var sprite = new Sprite(name, _pageCount, AlonePadding, AlonePadding, image.Width, image.Height, w, h,
                pivot, pixelsPerUnit, default, AtlasPacker.IsOpaque(image), density);
            _added[name] = sprite;
            _addedPages.Add(page);
            Volatile.Write(ref _pageCount, _pageCount + 1);
            return sprite;
        }
    }

    /// <summary>
    /// The pixels of page <paramref name="index"/>, one added alone, handed over once (the atlas lets go
    /// of them); null for a packed page or one handed over already.
    /// </summary>
    public RgbaImage? TakeAddedPage(int index)
    {
        lock (_gate)
        {
            int i = index - PackedPageCount;
            if (i < 0 || i >= _addedPages.Count) return null;
            var page = _addedPages[i];
            _addedPages[i] = null;
            return page;
        }
    }

    /// <summary>Whether the page pixels are held in memory now.</summary>
    public bool PagesHeld => _pages is not null;

    /// <summary>
    /// Lets go of the page pixels once the graphics card holds its own copy (a 2048 × 2048 page is
    /// 16 MB). Reading <see cref="Pages"/> afterwards, to upload them again, calls
    /// <paramref name="repaint"/>, which must give the same pages (the same art packed the same way).
    /// </summary>
    public void ReleasePages(Func<IReadOnlyList<RgbaImage>> repaint)
    {
        ArgumentNullException.ThrowIfNull(repaint);
        _repaint = repaint;
        _pages = null;
    }

    /// <summary>The packed sprites (not those added alone since).</summary>
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    public Sprite White { get; }

    public Sprite this[string name] =>
        TryGet(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named '{name}' in the atlas.");

    /// <summary>A packed sprite, or one added alone.</summary>
    public bool TryGet(string name, out Sprite sprite)
    {
        if (_sprites.TryGetValue(name, out sprite!)) return true;
        lock (_gate) return _added.TryGetValue(name, out sprite!);
    }
}

/// <summary>
/// Packs named pictures into as few power-of-two pages as it can (skyline packing, tallest first), each
/// page the smallest that takes what is left. Each
/// picture gets <see cref="Padding"/> pixels of border on every side filled by repeating its edge
/// pixels, so bilinear filtering at a sprite's edge never reads a neighbour.
/// </summary>
public sealed class AtlasPacker
{
    private readonly List<Entry> _entries = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    private sealed record Entry(string Name, RgbaImage Image, Vector2 Pivot, float PixelsPerUnit, SliceBorder Border, float Density);

    public int Padding { get; init; } = 2;
    public int MinPageSize { get; init; } = 256;
    public int MaxPageSize { get; init; } = 4096;

    public int Count => _entries.Count;

    /// <summary>
    /// Adds a picture. <paramref name="density"/> is its pixels per pixel of the size it was designed at
    /// (below 1 for a picture painted smaller); slice borders are in its own pixels.
    /// </summary>
    public void Add(string name, RgbaImage image, Vector2? pivot = null, float pixelsPerUnit = 100f, SliceBorder border = default, float density = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(density);
        ArgumentNullException.ThrowIfNull(image);
        if (!_names.Add(name)) throw new ArgumentException($"A picture named '{name}' was already added.", nameof(name));
        int need = Math.Max(image.Width, image.Height) + 2 * Padding;
        if (need > MaxPageSize) throw new ArgumentException($"Picture '{name}' ({image.Width}x{image.Height}) does not fit on a {MaxPageSize} page.");
        _entries.Add(new Entry(name, image, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, density));
    }

    public Atlas Build()
    {
        var all = new List<Entry>(_entries);
        if (!_names.Contains(Atlas.WhiteName))
        {
            var white = new RgbaImage(4, 4);
            Array.Fill(white.Pixels, (byte)255);
            all.Add(new Entry(Atlas.WhiteName, white, new Vector2(0.5f, 0.5f), 100f, default, 1f));
        }
        all.Sort(static (a, b) =>
        {
            int c = b.Image.Height.CompareTo(a.Image.Height);
            if (c == 0) c = b.Image.Width.CompareTo(a.Image.Width);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });

        var pages = new List<RgbaImage>();
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var pending = all;
        while (pending.Count > 0)
        {
            // The smallest power-of-two page (width >= height) that takes everything left, else a full one.
            (int w, int h) size = (MaxPageSize, MaxPageSize);
            foreach (var candidate in Sizes())
            {
                if (Place(pending, candidate.w, candidate.h, null) == pending.Count) { size = candidate; break; }
            }
            var spots = new (int X, int Y)[pending.Count];
            int placed = Place(pending, size.w, size.h, spots);
            if (placed == 0) throw new InvalidOperationException("Atlas packing made no progress.");
            var page = new RgbaImage(size.w, size.h);
            int pageIndex = pages.Count;
            for (int i = 0; i < placed; i++)
            {
                var e = pending[i];
                int x = spots[i].X + Padding, y = spots[i].Y + Padding;
                Blit(page, e.Image, x, y, Padding);
                sprites[e.Name] = new Sprite(e.Name, pageIndex, x, y, e.Image.Width, e.Image.Height, size.w, size.h,
                    e.Pivot, e.PixelsPerUnit, e.Border, IsOpaque(e.Image), e.Density);
            }
            pages.Add(page);
            pending = pending.GetRange(placed, pending.Count - placed);
        }
        return new Atlas(pages, sprites);
    }

    private IEnumerable<(int w, int h)> Sizes()
    {
        for (int s = MinPageSize; s <= MaxPageSize; s *= 2)
        {
            if (s / 2 >= MinPageSize) yield return (s, s / 2);
            yield return (s, s);
        }
    }

    /// <summary>
    /// Skyline placement of the entries in order; returns how many fit (stops at the first that does
    /// not). The skyline is the top edge of what is placed so far, as runs of equal height from left to
    /// right; each picture goes where it rests lowest (leftmost among equals), so short pictures fill
    /// the room beside a tall one instead of each taking a shelf of its height.
    /// </summary>
    private int Place(List<Entry> entries, int pageW, int pageH, (int X, int Y)[]? spots)
    {
        var sky = new List<(int X, int Y, int W)> { (0, 0, pageW) };
        for (int i = 0; i < entries.Count; i++)
        {
            int w = entries[i].Image.Width + 2 * Padding, h = entries[i].Image.Height + 2 * Padding;
            if (w > pageW || h > pageH) return i;
            int best = -1, bestY = int.MaxValue;
            for (int k = 0; k < sky.Count; k++)
            {
                int x = sky[k].X;
                if (x + w > pageW) break;
                // The picture rests on the highest run under its width.
                int y = 0, left = w;
                for (int j = k; left > 0; j++)
                {
                    y = Math.Max(y, sky[j].Y);
                    left -= sky[j].W;
                }
                if (y + h <= pageH && y < bestY)
                {
                    best = k;
                    bestY = y;
                }
            }
            if (best < 0) return i;
            int bx = sky[best].X;
            spots?[i] = (bx, bestY);
            Raise(sky, best, bx, w, bestY + h);
        }
        return entries.Count;
    }

    /// <summary>Puts a run at height <paramref name="top"/> over [x, x + w) from run <paramref name="at"/> on, cutting the runs it covers.</summary>
    private static void Raise(List<(int X, int Y, int W)> sky, int at, int x, int w, int top)
    {
        int end = x + w;
        // Runs wholly under the new one go; the last one it reaches into keeps its part beyond.
        while (at < sky.Count && sky[at].X + sky[at].W <= end) sky.RemoveAt(at);
        if (at < sky.Count && sky[at].X < end)
        {
            var cut = sky[at];
            sky[at] = (end, cut.Y, cut.X + cut.W - end);
        }
        sky.Insert(at, (x, top, w));
        // Neighbours at the same height join up.
        if (at + 1 < sky.Count && sky[at + 1].Y == top)
        {
            sky[at] = (x, top, w + sky[at + 1].W);
            sky.RemoveAt(at + 1);
        }
        if (at > 0 && sky[at - 1].Y == top)
        {
            sky[at - 1] = (sky[at - 1].X, top, sky[at - 1].W + sky[at].W);
            sky.RemoveAt(at);
        }
    }

    internal static bool IsOpaque(RgbaImage img)
    {
        var px = img.Pixels;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    /// <summary>Copies a picture onto the page and repeats its edge pixels outward by <paramref name="pad"/>.</summary>
    internal static void Blit(RgbaImage page, RgbaImage img, int x, int y, int pad)
    {
        int pw = page.Width;
        var dst = page.Pixels;
        var src = img.Pixels;
        for (int row = -pad; row < img.Height + pad; row++)
        {
            int sy = Math.Clamp(row, 0, img.Height - 1);
            int dy = y + row;
            // The picture's own row.
            Buffer.BlockCopy(src, sy * img.Width * 4, dst, (dy * pw + x) * 4, img.Width * 4);
            // Left and right extrusion.
            int leftSrc = sy * img.Width * 4, rightSrc = (sy * img.Width + img.Width - 1) * 4;
            for (int k = 1; k <= pad; k++)
            {
                Buffer.BlockCopy(src, leftSrc, dst, (dy * pw + x - k) * 4, 4);
                Buffer.BlockCopy(src, rightSrc, dst, (dy * pw + x + img.Width - 1 + k) * 4, 4);
            }
        }
    }
}
