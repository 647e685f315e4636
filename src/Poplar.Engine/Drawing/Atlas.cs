using System.Numerics;

namespace Poplar.Engine.Drawing;

/// <summary>
/// Packed atlas pages and the sprites on them, by name. Pictures needed by only some scenes (a level's
/// backdrop) can be added later, each on a page of its own after the packed ones (see
/// <see cref="AddAlone"/>); a host uploads those pages as they come. Pictures packed to be painted
/// later (see <see cref="AtlasPacker.AddLater"/>) have their place on a packed page from the start and
/// their pixels once <see cref="PaintLater"/> or <see cref="PaintDrawn"/> paints them; a host puts those
/// in place as they come (<see cref="TakePainted"/>), and never draws one before it is painted.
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

    internal Atlas(List<RgbaImage> pages, Dictionary<string, Sprite> sprites, List<Later>? later = null, int padding = 0)
    {
        _pages = pages;
        PackedPageCount = pages.Count;
        _pageCount = pages.Count;
        _sprites = sprites;
        White = sprites[WhiteName];
        _later = later?.ToArray() ?? [];
        _laterPadding = padding;
        _toCome = _later.Length;
        if (_later.Length > 0)
        {
            _laterCells = LaterCells(pages, _later, padding);
            _laterPageSizes = pages.Select(p => (p.Width, p.Height)).ToArray();
        }
    }

    // ---- pictures painted later ---------------------------------------------------------------

    /// <summary>A picture with its place on a packed page whose pixels come later.</summary>
    internal sealed class Later(Sprite sprite, Func<RgbaImage> paint)
    {
        public readonly Sprite Sprite = sprite;
        public Func<RgbaImage>? Paint = paint;
        // Waiting, Painting or Painted; changed under the atlas's gate.
        public volatile int State;
    }

    private const int Waiting = 0, Painting = 1, Painted = 2;

    private readonly Later[] _later;
    private readonly int _laterPadding;
    // Pictures painted later not yet handed to the host: waiting, being painted, or painted and not taken.
    private int _toCome;
    private List<PaintedPicture> _painted = new();

    // Where the pictures painted later lie on each packed page: for each square of LaterCellSize
    // pixels, the pictures whose padded rectangle reaches into it.
    private const int LaterCellSize = 32;
    private readonly int[][][]? _laterCells;

    /// <summary>The pictures packed to be painted later (in the order they were added).</summary>
    public IEnumerable<Sprite> LaterSprites => _later.Select(l => l.Sprite);

    /// <summary>
    /// Whether some picture packed to be painted later has not been handed over yet (<see cref="TakePainted"/>):
    /// while it is true, a host puts what is painted in place and has what a frame draws painted first.
    /// </summary>
    public bool PicturesToCome => Volatile.Read(ref _toCome) > 0;

    /// <summary>Whether the picture is painted (a packed picture is; one painted later once it has been).</summary>
    public bool IsPainted(Sprite sprite)
    {
        foreach (var l in _later)
            if (ReferenceEquals(l.Sprite, sprite)) return l.State == Painted;
        return true;
    }

    /// <summary>
    /// Paints every picture still waiting, in the order they were added (a worker does this once the
    /// first frame is on screen); one that another thread is painting is left to it.
    /// </summary>
    public void PaintLater()
    {
        foreach (var l in _later) Paint(l, wait: false);
    }

    /// <summary>
    /// Paints now every waiting picture that a quad of <paramref name="items"/> draws from, waiting for
    /// one another thread is painting: what a frame draws is never a blank part of a page. True when
    /// one was painted or waited for (it is then among <see cref="TakePainted"/>).
    /// </summary>
    public bool PaintDrawn(ReadOnlySpan<DrawItem> items)
    {
        var cells = _laterCells;
        if (cells is null || !PicturesToCome) return false;
        bool any = false;
        foreach (ref readonly var it in items)
        {
            if (it.Kind != DrawKind.Quad || (uint)it.Page >= (uint)cells.Length) continue;
            if (LaterAt(it.Page, (it.T0.X + it.T2.X) * 0.5f, (it.T0.Y + it.T2.Y) * 0.5f) is not { } l || l.State == Painted) continue;
            Paint(l, wait: true);
            any = true;
        }
        return any;
    }

    /// <summary>The picture painted later whose padded rectangle holds texture point (u, v) of a packed page, or null.</summary>
    private Later? LaterAt(int page, float u, float v)
    {
        var (w, h) = _laterPageSizes[page];
        float px = u * w, py = v * h;
        if (!(px >= 0 && py >= 0 && px < w && py < h)) return null;
        int across = (w + LaterCellSize - 1) / LaterCellSize;
        foreach (int i in _laterCells![page][(int)(py / LaterCellSize) * across + (int)(px / LaterCellSize)])
        {
            var s = _later[i].Sprite;
            int pad = _laterPadding;
            if (px >= s.X - pad && px < s.X + s.Width + pad && py >= s.Y - pad && py < s.Y + s.Height + pad) return _later[i];
        }
        return null;
    }

    private readonly (int W, int H)[] _laterPageSizes = [];

    private static int[][][] LaterCells(List<RgbaImage> pages, Later[] later, int pad)
    {
        var cells = new int[pages.Count][][];
        var lists = new List<int>[pages.Count][];
        for (int p = 0; p < pages.Count; p++)
        {
            int across = (pages[p].Width + LaterCellSize - 1) / LaterCellSize, down = (pages[p].Height + LaterCellSize - 1) / LaterCellSize;
            lists[p] = new List<int>[across * down];
        }
        for (int i = 0; i < later.Length; i++)
        {
            var s = later[i].Sprite;
            int across = (s.PageWidth + LaterCellSize - 1) / LaterCellSize;
            for (int cy = (s.Y - pad) / LaterCellSize; cy <= (s.Y + s.Height + pad - 1) / LaterCellSize; cy++)
                for (int cx = (s.X - pad) / LaterCellSize; cx <= (s.X + s.Width + pad - 1) / LaterCellSize; cx++)
                    (lists[s.Page][cy * across + cx] ??= new List<int>(2)).Add(i);
        }
        for (int p = 0; p < pages.Count; p++)
            cells[p] = lists[p].Select(l => l?.ToArray() ?? []).ToArray();
        return cells;
    }

    private void Paint(Later l, bool wait)
    {
        lock (_gate)
        {
            while (true)
            {
                if (l.State == Painted) return;
                if (l.State == Waiting)
                {
                    l.State = Painting;
                    break;
                }
                if (!wait) return;
                Monitor.Wait(_gate);
            }
        }
        RgbaImage block;
        bool opaque;
        try
        {
            var s = l.Sprite;
            var image = l.Paint!();
            if (image.Width != s.Width || image.Height != s.Height)
                throw new InvalidOperationException($"The picture '{s.Name}' was painted {image.Width}x{image.Height}, packed as {s.Width}x{s.Height}.");
            int pad = _laterPadding;
            // The picture with its padding, as the packer would have put it on the page.
            block = new RgbaImage(image.Width + 2 * pad, image.Height + 2 * pad);
            AtlasPacker.Blit(block, image, pad, pad, pad);
            opaque = AtlasPacker.IsOpaque(image);
        }
        catch
        {
            // Left waiting: the next to draw it tries again, and meets the same fault.
            lock (_gate)
            {
                l.State = Waiting;
                Monitor.PulseAll(_gate);
            }
            throw;
        }
        lock (_gate)
        {
            l.Sprite.Opaque = opaque;
            l.Paint = null;
            _painted.Add(new PaintedPicture(l.Sprite.Page, l.Sprite.X - _laterPadding, l.Sprite.Y - _laterPadding, block));
            l.State = Painted;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// The pictures painted since the last call, each with its padding and where that block goes on its
    /// page, handed over once; null when there are none.
    /// </summary>
    public IReadOnlyList<PaintedPicture>? TakePainted()
    {
        if (!PicturesToCome) return null;
        lock (_gate)
        {
            if (_painted.Count == 0) return null;
            var taken = _painted;
            _painted = new List<PaintedPicture>();
            Interlocked.Add(ref _toCome, -taken.Count);
            return taken;
        }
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

/// <summary>A picture painted after its page was made: its pixels with their padding, and where that block's top-left corner goes on the page.</summary>
public readonly record struct PaintedPicture(int Page, int X, int Y, RgbaImage Pixels);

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

    // A picture to pack: its pixels, or (painted later) its size and its painter.
    private sealed record Entry(string Name, RgbaImage? Image, int Width, int Height, Vector2 Pivot, float PixelsPerUnit, SliceBorder Border, float Density,
        Func<RgbaImage>? Paint = null);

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
        ArgumentNullException.ThrowIfNull(image);
        Check(name, image.Width, image.Height, density);
        _entries.Add(new Entry(name, image, image.Width, image.Height, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, density));
    }

    /// <summary>
    /// Adds a picture of <paramref name="width"/> × <paramref name="height"/> pixels that is painted later:
    /// it takes its place on the page now, as it would painted, and <paramref name="paint"/> gives its
    /// pixels when the atlas is asked for them (see <see cref="Atlas.PaintLater"/>). It is taken for not
    /// opaque until then.
    /// </summary>
    public void AddLater(string name, int width, int height, Func<RgbaImage> paint, Vector2? pivot = null, float pixelsPerUnit = 100f,
        SliceBorder border = default, float density = 1f)
    {
        ArgumentNullException.ThrowIfNull(paint);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Check(name, width, height, density);
        _entries.Add(new Entry(name, null, width, height, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, density, paint));
    }

    private void Check(string name, int width, int height, float density)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(density);
        if (!_names.Add(name)) throw new ArgumentException($"A picture named '{name}' was already added.", nameof(name));
        int need = Math.Max(width, height) + 2 * Padding;
        if (need > MaxPageSize)
        {
            _names.Remove(name);
            throw new ArgumentException($"Picture '{name}' ({width}x{height}) does not fit on a {MaxPageSize} page.");
        }
    }

    public Atlas Build()
    {
        var all = new List<Entry>(_entries);
        if (!_names.Contains(Atlas.WhiteName))
        {
            var white = new RgbaImage(4, 4);
            Array.Fill(white.Pixels, (byte)255);
            all.Add(new Entry(Atlas.WhiteName, white, 4, 4, new Vector2(0.5f, 0.5f), 100f, default, 1f));
        }
        all.Sort(static (a, b) =>
        {
            int c = b.Height.CompareTo(a.Height);
            if (c == 0) c = b.Width.CompareTo(a.Width);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });

        var pages = new List<RgbaImage>();
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var later = new List<Atlas.Later>();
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
                if (e.Image is not null) Blit(page, e.Image, x, y, Padding);
                var sprite = new Sprite(e.Name, pageIndex, x, y, e.Width, e.Height, size.w, size.h,
                    e.Pivot, e.PixelsPerUnit, e.Border, e.Image is not null && IsOpaque(e.Image), e.Density);
                sprites[e.Name] = sprite;
                if (e.Paint is not null) later.Add(new Atlas.Later(sprite, e.Paint));
            }
            pages.Add(page);
            pending = pending.GetRange(placed, pending.Count - placed);
        }
        // The pictures painted later, in the order they were added.
        var order = _entries.Select((e, i) => (e.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);
        later.Sort((a, b) => order[a.Sprite.Name].CompareTo(order[b.Sprite.Name]));
        return new Atlas(pages, sprites, later, Padding);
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
            int w = entries[i].Width + 2 * Padding, h = entries[i].Height + 2 * Padding;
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
