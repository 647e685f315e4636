using System.Numerics;
using Poplar.Engine.Drawing;
using Raylib_cs;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderList"/> with rlgl: runs of quads on the same atlas page go out in one
/// batch, text goes through the font.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly List<Texture2D> _pages = new();
    // The minifying filter each page was given (trilinear when it has mipmaps).
    private readonly List<int> _pageMinFilters = new();

    private const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800;

    public RaylibFont? Font { get; set; }

    /// <summary>The sizes of the atlas pages uploaded.</summary>
    public IEnumerable<(int Width, int Height)> PageSizes => _pages.Select(t => (t.Width, t.Height));

    /// <summary>Texture changes in the last frame (each one starts a new batch).</summary>
    public int LastBatches { get; private set; }

    /// <summary>Uploads atlas pages as textures with mipmaps and trilinear filtering.</summary>
    public void UploadAtlas(Atlas atlas) => UploadAtlas(PreparePages(atlas));

    /// <summary>
    /// Copies atlas pages into raylib images, with their mipmap chains if asked (CPU work, safe off the
    /// main thread). Sprites painted near the size they are drawn need none: a chain adds a third to the
    /// page's memory and trilinear sampling costs more per pixel than bilinear.
    /// </summary>
    public static Image[] PreparePages(Atlas atlas, bool mipmaps = true)
    {
        var result = new Image[atlas.Pages.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var page = atlas.Pages[i];
            var data = Raylib_cs.Raylib.MemAlloc((uint)page.Pixels.Length);
            page.Pixels.AsSpan().CopyTo(new Span<byte>(data, page.Pixels.Length));
            var img = new Image { Data = data, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (mipmaps) Raylib_cs.Raylib.ImageMipmaps(&img);
            result[i] = img;
        }
        return result;
    }

    /// <summary>Uploads prepared pages (with their mipmaps) and frees the images.</summary>
    public void UploadAtlas(Image[] pages)
    {
        foreach (var t in _pages) Raylib_cs.Raylib.UnloadTexture(t);
        _pages.Clear();
        _pageMinFilters.Clear();
        foreach (var img in pages)
        {
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            bool mipmapped = img.Mipmaps > 1;
            Raylib_cs.Raylib.SetTextureFilter(tex, mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            Raylib_cs.Raylib.UnloadImage(img);
            _pages.Add(tex);
            _pageMinFilters.Add((int)(mipmapped ? TextureFilters.MipLinear : TextureFilters.Linear));
        }
    }

    /// <summary>
    /// Uploads the pages added to <paramref name="atlas"/> since the last call (pictures added alone, see
    /// <see cref="Atlas.AddAlone"/>), after the pages uploaded so far; the atlas lets go of their pixels.
    /// Cheap when there are none: the host calls it every frame.
    /// </summary>
    public void UploadAddedPages(Atlas atlas)
    {
        while (_pages.Count < atlas.PageCount)
        {
            var image = atlas.TakeAddedPage(_pages.Count);
            // A page handed over already, or a packed page missing here, is left blank rather than shifting the rest.
            var tex = image is null ? Upload(new RgbaImage(1, 1), mipmaps: false) : Upload(image, mipmaps: false);
            _pages.Add(tex);
            _pageMinFilters.Add((int)TextureFilters.Linear);
        }
    }

    /// <summary>
    /// Puts the pictures <paramref name="atlas"/> painted since the last call (those packed to be painted
    /// later) in their places on the pages uploaded. Cheap when there are none.
    /// </summary>
    public void UploadPainted(Atlas atlas)
    {
        if (atlas.TakePainted() is not { } painted) return;
        foreach (var p in painted)
        {
            if (p.Page >= _pages.Count) continue;
            fixed (byte* px = p.Pixels.Pixels)
                Raylib_cs.Raylib.UpdateTextureRec(_pages[p.Page], new Rectangle(p.X, p.Y, p.Pixels.Width, p.Pixels.Height), px);
        }
    }

    public static Texture2D Upload(RgbaImage image, bool mipmaps)
    {
        fixed (byte* p = image.Pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            if (mipmaps)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
                Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>
    /// Fills the viewport with the list's background colour and draws the list inside it (clipped to
    /// it). The fill is a clear of the clipped area rather than a drawn rectangle: under software GL a
    /// clear of the whole window costs next to nothing, where a rectangle costs as much as any layer
    /// of pixels drawn over it.
    /// </summary>
    public void DrawFrame(RenderList list, int x, int y, int width, int height)
    {
        var items = list.Items;
        var bg = list.Background;
        if (!Retain || bg.A != 255 || width <= 0 || height <= 0)
        {
            DrawFrame(items, bg, x, y, width, height);
            _canvasValid = false;
            _heldCount = -1;
            return;
        }
        // What changed since the list drawn last; a different background or size changes everything.
        bool sameFrame = _heldCount >= 0 && bg == _heldBackground && width == _heldWidth && height == _heldHeight;
        if (sameFrame) _region.Compare(new ReadOnlySpan<DrawItem>(_held, 0, _heldCount), items, width, height, list.Fonts);
        bool changedAll = !sameFrame || _region.Full;
        _fullStreak = changedAll ? _fullStreak + 1 : 0;
        if (changedAll && _fullStreak > 1)
        {
            // Everything keeps changing (a scene sliding in, the map scrolling): drawn straight to the
            // window, as keeping a picture of it would only add the copy.
            DrawFrame(items, bg, x, y, width, height);
            _canvasValid = false;
        }
        else
        {
            // The kept picture spans the window from its top-left corner, the viewport drawn into it where it
            // lies in the window, and its rows are a whole number of the software rasteriser's 64-pixel
            // tiles. A render texture lies upside down to the window; the rasteriser's rounding depends on
            // where a pixel falls in its tile; so only then does each pixel fall where it falls in the window
            // and come out the very same (a height of 921 rows gives a few hundred pixels a level apart).
            int rows = (Math.Max(y + height, Raylib_cs.Raylib.GetRenderHeight()) + CanvasRowStep - 1) / CanvasRowStep * CanvasRowStep;
            EnsureCanvas(x + width, rows);
            if (!Retain)
            {
                // No render target on this driver: drawn straight from now on.
                DrawFrame(items, bg, x, y, width, height);
                return;
            }
            if (changedAll || !_canvasValid) _region.MarkFull(width, height);
            RedrawCanvas(items, bg, list.Fonts, x, y);
            Composite(x, y, width, height);
            LastRedrawnPixels = 0;
            foreach (var r in _region.Rects) LastRedrawnPixels += r.Area;
            Redrawn.Add(LastRedrawnPixels, (long)width * height);
        }
        Hold(items, bg, width, height);
    }

    /// <summary>
    /// Draws the list straight into the window's back buffer, which must still hold the frame this
    /// renderer drew into it last (see <see cref="SubBufferCopy"/>): only the rectangles where the list
    /// changed are cleared and drawn again, each whole, with every item that reaches into it. Returns the
    /// rectangles of the window (from its top-left corner) to put on screen: the changed ones, or the
    /// whole window when it was drawn in full (the first frame, a new size, most of it changed) or when
    /// nothing changed (shown again in case the screen lost it). Each pixel comes out as a full frame
    /// draws it, since it is drawn where that frame draws it, by the same items in the same order.
    /// </summary>
    public ReadOnlySpan<PixelRect> DrawInPlace(RenderList list, int x, int y, int width, int height, int windowWidth, int windowHeight)
    {
        var items = list.Items;
        var bg = list.Background;
        bool same = _inPlaceValid && _heldCount >= 0 && bg == _heldBackground && bg.A == 255
            && width == _heldWidth && height == _heldHeight && (x, y, windowWidth, windowHeight) == _heldWindow;
        if (same) _region.Compare(new ReadOnlySpan<DrawItem>(_held, 0, _heldCount), items, width, height, list.Fonts);
        var window = new PixelRect(0, 0, windowWidth, windowHeight);
        int count;
        if (!same || _region.Full)
        {
            // The bars beside the viewport too: a new size leaves the whole buffer undefined.
            Raylib_cs.Raylib.ClearBackground(Color.Black);
            DrawFrame(items, bg, x, y, width, height);
            _present[0] = window;
            count = 1;
            LastRedrawnPixels = (long)width * height;
        }
        else if (_region.Count == 0)
        {
            _present[0] = window;
            count = 1;
            LastRedrawnPixels = 0;
        }
        else
        {
            RedrawRegion(items, bg, list.Fonts, x, y);
            count = 0;
            LastRedrawnPixels = 0;
            foreach (var r in _region.Rects)
            {
                _present[count++] = new PixelRect(x + r.X0, y + r.Y0, x + r.X1, y + r.Y1);
                LastRedrawnPixels += r.Area;
            }
        }
        Redrawn.Add(LastRedrawnPixels, (long)width * height);
        Hold(items, bg, width, height);
        _heldWindow = (x, y, windowWidth, windowHeight);
        _inPlaceValid = true;
        return new ReadOnlySpan<PixelRect>(_present, 0, count);
    }

    /// <summary>
    /// The back buffer no longer holds what <see cref="DrawInPlace"/> drew last (something else drew into
    /// it, or the buffers were swapped or resized): the next frame drawn in place is drawn in full.
    /// </summary>
    public void ForgetInPlace() => _inPlaceValid = false;

    private readonly PixelRect[] _present = new PixelRect[DirtyRegion.MaxRects];
    private bool _inPlaceValid;
    private (int X, int Y, int Width, int Height) _heldWindow;

    /// <summary>
    /// Keep a picture of the last frame in a render texture and draw again only the rectangles where the
    /// list changed, then copy it to the window (one unblended quad, texel for pixel). Under software GL the
    /// rasteriser's threads then fill the changed pixels and one unblended layer, rather than the backdrop,
    /// the board and every layer over them. Off, every frame is drawn in full; the two agree but for a few
    /// pixels the rasteriser rounds a level or two apart in the render texture.
    /// </summary>
    public bool Retain { get; set; } = true;

    /// <summary>Pixels of the kept picture drawn again in the last frame that used it (its area when drawn in full).</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>What the frames that kept a picture drew again, for the timings.</summary>
    public RedrawTally Redrawn { get; } = new();

    // The kept picture's height is a multiple of this (see DrawFrame).
    private const int CanvasRowStep = 64;

    private readonly DirtyRegion _region = new();
    private DrawItem[] _held = Array.Empty<DrawItem>();
    private int _heldCount = -1;
    private Rgba _heldBackground;
    private int _heldWidth, _heldHeight;
    private int _fullStreak;
    private RenderTexture2D _canvas;
    private bool _canvasValid;

    private void Hold(ReadOnlySpan<DrawItem> items, Rgba bg, int width, int height)
    {
        if (_held.Length < items.Length) _held = new DrawItem[Math.Max(items.Length, _held.Length * 2)];
        items.CopyTo(_held);
        _heldCount = items.Length;
        _heldBackground = bg;
        _heldWidth = width;
        _heldHeight = height;
    }

    private void EnsureCanvas(int width, int height)
    {
        if (_canvas.Id != 0 && _canvas.Texture.Width == width && _canvas.Texture.Height == height) return;
        _canvasValid = false;
        UnloadCanvas();
        // Colour only: no depth buffer, which nothing here uses.
        uint fbo = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        _canvas = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!Rlgl.FramebufferComplete(fbo))
        {
            UnloadCanvas();
            Retain = false;
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(_canvas.Texture, TextureWrap.Clamp);
        _canvasValid = false;
    }

    private void UnloadCanvas()
    {
        if (_canvas.Id != 0) Rlgl.UnloadFramebuffer(_canvas.Id);
        if (_canvas.Texture.Id != 0) Rlgl.UnloadTexture(_canvas.Texture.Id);
        _canvas = default;
        _canvasValid = false;
    }

    // Each changed rectangle of the kept picture is cleared and drawn again whole, with every item that reaches into it.
    private void RedrawCanvas(ReadOnlySpan<DrawItem> items, Rgba bg, IFontMetrics fonts, int x, int y)
    {
        Raylib_cs.Raylib.BeginTextureMode(_canvas);
        RedrawRegion(items, bg, fonts, x, y);
        Raylib_cs.Raylib.EndTextureMode();
        _canvasValid = true;
    }

    // Each rectangle of the region, in whatever is being drawn into, cleared and drawn again whole with
    // every item that reaches into it (all of them when the region is the whole viewport).
    private void RedrawRegion(ReadOnlySpan<DrawItem> items, Rgba bg, IFontMetrics fonts, int x, int y)
    {
        var colour = new Color(bg.R, bg.G, bg.B, bg.A);
        foreach (var r in _region.Rects)
        {
            Raylib_cs.Raylib.BeginScissorMode(x + r.X0, y + r.Y0, r.Width, r.Height);
            Raylib_cs.Raylib.ClearBackground(colour);
            Draw(items, new Vector2(x, y), _region.Full ? null : r, fonts);
            Raylib_cs.Raylib.EndScissorMode();
        }
    }

    // The kept picture into the viewport, texel for pixel and unblended (a render texture lies upside down).
    private void Composite(int x, int y, int width, int height)
    {
        int rows = _canvas.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTextureRec(_canvas.Texture, new Rectangle(x, rows - y - height, width, -height), new Vector2(x, y), Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws the list as it was when last marked shown (see <see cref="RenderList.MarkShown"/>): the
    /// picture on screen, drawn again (for a screenshot of what the window shows).
    /// </summary>
    public void DrawShown(RenderList list, int x, int y, int width, int height) =>
        DrawFrame(list.ShownItems, list.ShownBackground, x, y, width, height);

    private void DrawFrame(ReadOnlySpan<DrawItem> items, Rgba bg, int x, int y, int width, int height)
    {
        var colour = new Color(bg.R, bg.G, bg.B, bg.A);
        Raylib_cs.Raylib.BeginScissorMode(x, y, width, height);
        // A see-through background is blended over what is there, as a rectangle would be.
        if (bg.A == 255) Raylib_cs.Raylib.ClearBackground(colour);
        else Raylib_cs.Raylib.DrawRectangle(x, y, width, height, colour);
        Draw(items, new Vector2(x, y));
        Raylib_cs.Raylib.EndScissorMode();
    }

    /// <summary>
    /// Draws the list into the viewport whose top-left corner is at <paramref name="offset"/>. Quads
    /// that show their texture pixel for pixel (a full-screen background at its own size) are drawn
    /// with nearest sampling: the same pixels, and under software GL a good deal cheaper than
    /// trilinear sampling. Those of them that are opaque as well are drawn without blending, which
    /// gives the same pixels again without reading what lies under them.
    /// </summary>
    public void Draw(RenderList list, Vector2 offset) => Draw(list.Items, offset);

    private void Draw(ReadOnlySpan<DrawItem> items, Vector2 offset, PixelRect? clip = null, IFontMetrics? fonts = null)
    {
        if (clip is { } only)
        {
            // Only the items reaching into the rectangle, in order: the others leave its pixels alone.
            int from = 0;
            for (int k = 0; k <= items.Length; k++)
            {
                if (k < items.Length && DirtyRegion.Bounds(items[k], fonts!).Intersects(only)) continue;
                if (k > from) Draw(items[from..k], offset);
                from = k + 1;
            }
            return;
        }
        Rlgl.DisableBackfaceCulling();
        int batches = 0;
        int i = 0;
        while (i < items.Length)
        {
            ref readonly var first = ref items[i];
            if (first.Kind == DrawKind.Text)
            {
                DrawText(first, offset);
                i++;
                continue;
            }
            int page = first.Page;
            if ((uint)page >= (uint)_pages.Count) { i++; continue; }
            var texture = _pages[page];
            bool exact = first.IsPixelExact(texture.Width, texture.Height, offset);
            bool solid = exact && first.Opaque;
            batches++;
            if (exact) SetNearest(page, true);
            if (solid) Rlgl.DisableColorBlend();
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (; i < items.Length && items[i].Kind == DrawKind.Quad && items[i].Page == page; i++)
            {
                ref readonly var q = ref items[i];
                bool qExact = q.IsPixelExact(texture.Width, texture.Height, offset);
                if (qExact != exact || (qExact && q.Opaque) != solid) break;
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(q.P0, q.T0, q.C0, offset);
                Vertex(q.P1, q.T1, q.C1, offset);
                Vertex(q.P2, q.T2, q.C2, offset);
                Vertex(q.P3, q.T3, q.C3, offset);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (exact) SetNearest(page, false);
            if (solid) Rlgl.EnableColorBlend();
        }
        LastBatches = batches;
    }

    /// <summary>Switches a page to nearest sampling or back to its own filter, after drawing what is queued with the filter before.</summary>
    private void SetNearest(int page, bool nearest)
    {
        Rlgl.DrawRenderBatchActive();
        uint id = _pages[page].Id;
        Rlgl.TextureParameters(id, GlTextureMinFilter, nearest ? (int)TextureFilters.Nearest : _pageMinFilters[page]);
        Rlgl.TextureParameters(id, GlTextureMagFilter, (int)(nearest ? TextureFilters.Nearest : TextureFilters.Linear));
    }

    private static void Vertex(Vector2 p, Vector2 t, Rgba c, Vector2 offset)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X + offset.X, p.Y + offset.Y);
    }

    private void DrawText(in DrawItem item, Vector2 offset)
    {
        var font = Font;
        if (font is null || item.Text is null) return;
        var pos = item.P0 + offset;
        if (item.OutlineWidth > 0.25f && item.OutlineColor.A > 0)
        {
            var oc = item.OutlineColor with { A = (byte)(item.OutlineColor.A * item.C0.A / 255) };
            float w = item.OutlineWidth;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                font.Draw(item.Text, pos + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), item.FontSize, oc);
            }
        }
        font.Draw(item.Text, pos, item.FontSize, item.C0);
    }

    public void Dispose()
    {
        UnloadCanvas();
        foreach (var t in _pages) Raylib_cs.Raylib.UnloadTexture(t);
        _pages.Clear();
    }
}

/// <summary>The pixels frames drew again, counted over a run.</summary>
public sealed class RedrawTally
{
    public long Frames { get; private set; }
    public long FullFrames { get; private set; }
    public long Pixels { get; private set; }

    /// <summary>A frame drew <paramref name="pixels"/> again of a viewport of <paramref name="area"/>.</summary>
    public void Add(long pixels, long area)
    {
        Frames++;
        Pixels += pixels;
        if (pixels >= area) FullFrames++;
    }

    /// <summary>"N px a frame, F of D frames in full", or empty when no frame was counted.</summary>
    public override string ToString() => Frames == 0 ? "" :
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Pixels / Frames} px drawn again a frame, {FullFrames} of {Frames} frames in full");
}

/// <summary>A TrueType font loaded into a texture, with the measurements the interface uses.</summary>
public sealed class RaylibFont : IFontMetrics, IDisposable
{
    private Font _font;
    private readonly float _baseSize;
    private readonly Dictionary<(string, int), Vector2> _measured = new();

    /// <summary>Glyphs rasterised into an atlas image: work without the window, done on any thread.</summary>
    public sealed unsafe class Prepared
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int Count;
        internal int BaseSize;
        internal Image Atlas;
    }

    // Pixels left around each glyph in the atlas.
    private const int GlyphPadding = 4;

    /// <summary>Rasterises the glyphs of a TrueType font (Latin-1) at a base size; safe off the main thread.</summary>
    public static unsafe Prepared Prepare(byte[] ttf, int baseSize = 64)
    {
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var p = new Prepared { BaseSize = baseSize, Count = codepoints.Length };
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            p.Glyphs = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, baseSize, cps, codepoints.Length, FontType.Default);
        if (p.Glyphs == null) throw new InvalidDataException("the font file could not be read");
        Rectangle* recs = null;
        p.Atlas = Raylib_cs.Raylib.GenImageFontAtlas(p.Glyphs, &recs, p.Count, baseSize, GlyphPadding, 0);
        p.Recs = recs;
        // The atlas is square, and the glyphs fill little more than its upper half: the empty rows
        // below the last glyph's padding are cut (a megabyte of texture with its mipmaps).
        int used = 0;
        for (int i = 0; i < p.Count; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height));
        int rows = Math.Min(p.Atlas.Height, (used + GlyphPadding + 3) / 4 * 4);
        if (rows > 0 && rows < p.Atlas.Height)
            fixed (Image* atlas = &p.Atlas) Raylib_cs.Raylib.ImageCrop(atlas, new Rectangle(0, 0, p.Atlas.Width, rows));
        // Drawing reads the atlas, never the glyphs' own pictures: they go once the atlas is made.
        for (int i = 0; i < p.Count; i++)
        {
            Raylib_cs.Raylib.UnloadImage(p.Glyphs[i].Image);
            p.Glyphs[i].Image = default;
        }
        // Mipmaps on the CPU here: generating them on the GPU is slow under software GL.
        fixed (Image* atlas = &p.Atlas) Raylib_cs.Raylib.ImageMipmaps(atlas);
        return p;
    }

    /// <summary>Makes the font's texture from prepared glyphs (on the window's thread).</summary>
    public unsafe RaylibFont(Prepared prepared)
    {
        _font = new Font
        {
            BaseSize = prepared.BaseSize,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = prepared.Glyphs,
            Recs = prepared.Recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(prepared.Atlas),
        };
        Raylib_cs.Raylib.UnloadImage(prepared.Atlas);
        Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _baseSize = prepared.BaseSize;
    }

    public RaylibFont(byte[] ttf, int baseSize = 64) : this(Prepare(ttf, baseSize)) { }

    /// <summary>The font built into raylib, for when no font file is given.</summary>
    public RaylibFont()
    {
        _font = Raylib_cs.Raylib.GetFontDefault();
        _baseSize = _font.BaseSize > 0 ? _font.BaseSize : 10;
        _default = true;
    }

    private readonly bool _default;

    private float Spacing(float size) => size / _baseSize * (_default ? 1f : 0f);

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        // Measure at a fixed size and scale: glyph advances scale linearly.
        if (_measured.TryGetValue((text, 0), out var m)) return m * (size / _baseSize);
        m = Raylib_cs.Raylib.MeasureTextEx(_font, text, _baseSize, Spacing(_baseSize));
        if (_measured.Count > 4096) _measured.Clear();
        _measured[(text, 0)] = m;
        return m * (size / _baseSize);
    }

    public void Draw(string text, Vector2 position, float size, Rgba color) =>
        Raylib_cs.Raylib.DrawTextEx(_font, text, position, size, Spacing(size), new Color(color.R, color.G, color.B, color.A));

    public void Dispose()
    {
        if (!_default) Raylib_cs.Raylib.UnloadFont(_font);
    }
}
