using System.Numerics;
using Poplar.Engine.Interface;

namespace Poplar.Engine.Drawing;

/// <summary>
/// The frame's draw items in drawing order: first the world, camera by camera (ascending depth),
/// each sorted by sorting layer, order in layer and creation order; then the canvases by sort
/// order, each in hierarchy order. The arrays are kept between frames, so a steady scene builds
/// its list without allocating.
/// </summary>
public sealed class RenderList
{
    private readonly DrawingWorld _world;
    // Made at the first build, with room for a small scene's items: a game run without a window
    // never builds a list.
    private const int FirstSize = 512;
    private DrawItem[] _items = Array.Empty<DrawItem>();
    // The world's items are put in drawing order into this second array, which then changes places with the first.
    private DrawItem[] _ordered = Array.Empty<DrawItem>();
    private ulong[] _keys = Array.Empty<ulong>();
    private int _count;
    private readonly List<Camera> _cameraOrder = new(2);
    private readonly List<Canvas> _canvasOrder = new(4);

    // The camera being drawn: world -> viewport pixels.
    private Vector2 _camCenter;
    private float _camScale;
    private Vector2 _halfScreen;
    private ulong _camBits;
    private ulong _sequence;

    // The canvas being drawn: canvas units -> viewport pixels.
    private float _canvasScale;
    private float _screenHeight;

    internal RenderList(DrawingWorld world) => _world = world;

    public int Count => _count;

    public ReadOnlySpan<DrawItem> Items => new(_items, 0, _count);

    /// <summary>Items before this index are the world's; the rest belong to canvases.</summary>
    public int WorldCount { get; private set; }

    /// <summary>Background colour of the lowest camera (what the viewport is cleared to).</summary>
    public Rgba Background { get; private set; } = Rgba.Black;

    public int ViewportWidth { get; private set; }
    public int ViewportHeight { get; private set; }

    /// <summary>Renderers skipped because their quads lay outside the viewport (last build).</summary>
    public int Culled { get; private set; }

    public IFontMetrics Fonts => _world.Fonts;

    public Sprite? WhiteSprite => _world.WhiteSprite;

    /// <summary>Collects this frame's items.</summary>
    public void Build()
    {
        var screen = _world.Runtime.Screen;
        _count = 0;
        _sequence = 0;
        Culled = 0;
        ViewportWidth = screen.Width;
        ViewportHeight = screen.Height;
        _halfScreen = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        _screenHeight = screen.Height;

        _cameraOrder.Clear();
        foreach (var c in _world.Cameras)
            if (c.IsActiveAndEnabled) InsertByDepth(c);
        Background = _cameraOrder.Count > 0 ? _cameraOrder[0].Background : Rgba.Black;

        // Only the renderers drawing now are walked: a board keeps thousands of hidden ones (overlays,
        // effects waiting in pools), and the list of those drawing changes only at a switch.
        var renderers = _world.Showing;
        for (int ci = 0; ci < _cameraOrder.Count && ci < 8; ci++)
        {
            var cam = _cameraOrder[ci];
            var cp = cam.Transform.Position;
            _camCenter = new Vector2(cp.X, cp.Y);
            _camScale = screen.Height / (2f * cam.OrthographicSize);
            _camBits = (ulong)ci << 61;
            CameraEpoch = EpochFor(ci);
            int mask = cam.CullingMask;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.registered || !r.IsActiveAndEnabled) continue;
                if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
                _layerBits = ((ulong)r.SortingLayerIndex << 53) | ((ulong)(r.SortingOrder + 32768) << 37);
                _ambient = r.Ambient;
                r.Emit(this);
            }
        }
        _ambient = false;
        if (_count > 1) PutWorldInOrder();
        WorldCount = _count;

        _canvasOrder.Clear();
        foreach (var c in _world.Canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) InsertBySortOrder(c);
        foreach (var canvas in _canvasOrder)
        {
            _canvasScale = canvas.ScaleFactor;
            canvas.EmitAll(this);
        }
    }

    private ulong _layerBits;
    // Whether the renderer emitting now is an ambient one.
    private bool _ambient;

    // ---- what changed since the list was last shown ----------------------------------------------

    // A copy of the list as it was last drawn on screen, with its background and viewport; a count of
    // -1 until it is first shown.
    private DrawItem[] _shown = Array.Empty<DrawItem>();
    private int _shownCount = -1;
    private Rgba _shownBackground;
    private int _shownWidth, _shownHeight;

    /// <summary>
    /// What differs between this build and the list last marked shown: nothing, only items of ambient
    /// renderers (moved, changed, or some more or fewer, with every other item the same and in the same
    /// order), or more (any other item, the background or the viewport). A list never shown differs in
    /// full. When ambient items came or went, an item of another renderer that also moved above or
    /// below an ambient one, changing nothing else, is not told apart: it shows at the ambient rate.
    /// </summary>
    public ListChange ChangeSinceShown()
    {
        if (_shownCount < 0 || _shownBackground != Background || _shownWidth != ViewportWidth || _shownHeight != ViewportHeight)
            return ListChange.Full;
        var items = _items;
        var shown = _shown;
        int n = _count, m = _shownCount;
        if (n == m)
        {
            // As many items: each must be the same, or an ambient renderer's in both lists, so that no
            // other item moved in the drawing order either (above or below an ambient one).
            var change = ListChange.None;
            for (int k = 0; k < n; k++)
            {
                ref readonly var a = ref items[k];
                ref readonly var b = ref shown[k];
                if (a.SameAs(b)) continue;
                if (!a.Ambient || !b.Ambient) return ListChange.Full;
                change = ListChange.Ambient;
            }
            return change;
        }
        // An ambient loop shows a picture more or fewer (a blink, a sparkle): the items of other
        // renderers, in order, must be the same.
        int i = 0, j = 0;
        while (true)
        {
            while (i < n && items[i].Ambient) i++;
            while (j < m && shown[j].Ambient) j++;
            if (i == n || j == m) break;
            if (!items[i].SameAs(shown[j])) return ListChange.Full;
            i++;
            j++;
        }
        return i == n && j == m ? ListChange.Ambient : ListChange.Full;
    }

    /// <summary>The host drew this build on screen: later builds are told apart from it.</summary>
    public void MarkShown()
    {
        if (_shown.Length < _count) _shown = new DrawItem[_items.Length];
        Array.Copy(_items, _shown, _count);
        _shownCount = _count;
        _shownBackground = Background;
        _shownWidth = ViewportWidth;
        _shownHeight = ViewportHeight;
    }

    /// <summary>The background of the list as last marked shown.</summary>
    public Rgba ShownBackground => _shownBackground;

    /// <summary>The list as last marked shown (empty before), to draw it again as it is on screen.</summary>
    public ReadOnlySpan<DrawItem> ShownItems => new(_shown, 0, Math.Max(0, _shownCount));

    // A key is camera (3 bits), sorting layer (8), order in layer (16) and the item's sequence number
    // (37): keys never tie, and an item's sequence number is its index in the unsorted list.
    private const ulong SequenceMask = (1UL << 37) - 1;

    /// <summary>
    /// Sorts the world's keys and copies the items into that order. The keys are sorted alone: moving
    /// whole items about while sorting costs several times more than copying each one once. A list
    /// emitted in drawing order already is left as it is.
    /// </summary>
    private void PutWorldInOrder()
    {
        var keys = _keys;
        int n = _count;
        int i = 1;
        while (i < n && keys[i - 1] < keys[i]) i++;
        if (i == n) return;
        if (_order.Length < _items.Length)
        {
            _order = new int[_items.Length];
            _orderedKeys = new ulong[_items.Length];
            _orderedCount = -1;
        }
        // The same keys as the last build (the same renderers drew, in the same layers and orders, however
        // they moved) give the same order: it is kept rather than sorted again.
        if (n != _orderedCount || !keys.AsSpan(0, n).SequenceEqual(_orderedKeys.AsSpan(0, n)))
        {
            keys.AsSpan(0, n).CopyTo(_orderedKeys);
            _orderedCount = n;
            Array.Sort(keys, 0, n);
            for (int k = 0; k < n; k++) _order[k] = (int)(keys[k] & SequenceMask);
        }
        if (_ordered.Length < _items.Length) _ordered = new DrawItem[_items.Length];
        var from = _items;
        var to = _ordered;
        var order = _order;
        for (int k = 0; k < n; k++) to[k] = from[order[k]];
        _ordered = from;
        _items = to;
    }

    // The last sort: the keys as they were emitted, and the emitted index of each item in drawing order.
    private ulong[] _orderedKeys = Array.Empty<ulong>();
    private int[] _order = Array.Empty<int>();
    private int _orderedCount = -1;

    private void InsertByDepth(Camera c)
    {
        int i = _cameraOrder.Count;
        while (i > 0 && _cameraOrder[i - 1].Depth > c.Depth) i--;
        _cameraOrder.Insert(i, c);
    }

    private void InsertBySortOrder(Canvas c)
    {
        int i = _canvasOrder.Count;
        while (i > 0 && _canvasOrder[i - 1].SortOrder > c.SortOrder) i--;
        _canvasOrder.Insert(i, c);
    }

    private ref DrawItem Next()
    {
        if (_count == _items.Length)
        {
            int size = Math.Max(FirstSize, _items.Length * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _keys, size);
        }
        _keys[_count] = _camBits | _layerBits | (_sequence++ & SequenceMask);
        ref var item = ref _items[_count++];
        item.Text = null;
        item.Opaque = false;
        item.Ambient = _ambient;
        return ref item;
    }

    // ---- world ---------------------------------------------------------------------------

    /// <summary>World point to viewport pixel for the camera being drawn.</summary>
    public Vector2 WorldToViewport(Vector2 w) =>
        new(_halfScreen.X + (w.X - _camCenter.X) * _camScale, _halfScreen.Y - (w.Y - _camCenter.Y) * _camScale);

    /// <summary>Pixels per world unit for the camera being drawn.</summary>
    public float WorldScale => _camScale;

    private bool OutsideViewport(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX < 0 || maxY < 0 || minX > ViewportWidth || minY > ViewportHeight;
    }

    /// <summary>
    /// Counts as culled, and answers true, when everything within <paramref name="radius"/> world
    /// units of <paramref name="centre"/> lies more than a pixel outside the viewport: a quick test a
    /// renderer can make before working out its corners. The pixel of slack leaves every quad that
    /// comes near an edge to the exact test of its corners.
    /// </summary>
    public bool CullWorldDisc(Vector2 centre, float radius)
    {
        var c = WorldToViewport(centre);
        float r = radius * _camScale + 1f;
        if (c.X + r >= 0 && c.Y + r >= 0 && c.X - r <= ViewportWidth && c.Y - r <= ViewportHeight) return false;
        Culled++;
        return true;
    }

    /// <summary>
    /// A quad given by its local rectangle (x0, y0 bottom-left; x1, y1 top-right) in a world frame.
    /// <paramref name="opaqueTexels"/> says that every texel under it is fully opaque.
    /// </summary>
    /// <returns>False when the quad lay outside the viewport and was culled.</returns>
    public bool AddWorldQuad(Renderer owner, in WorldFrame frame, int page, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Rgba color, bool opaqueTexels = false)
    {
        var tl = WorldToViewport(frame.Apply(x0, y1));
        var bl = WorldToViewport(frame.Apply(x0, y0));
        var br = WorldToViewport(frame.Apply(x1, y0));
        var tr = WorldToViewport(frame.Apply(x1, y1));
        if (OutsideViewport(tl, bl, br, tr)) { Culled++; return false; }
        ref var it = ref Next();
        it.Kind = DrawKind.Quad;
        it.Page = page;
        it.P0 = tl; it.P1 = bl; it.P2 = br; it.P3 = tr;
        it.T0 = new Vector2(u0, v0); it.T1 = new Vector2(u0, v1); it.T2 = new Vector2(u1, v1); it.T3 = new Vector2(u1, v0);
        it.C0 = it.C1 = it.C2 = it.C3 = color;
        it.Opaque = opaqueTexels && color.A == 255;
        return true;
    }

    /// <summary>
    /// Stands for the placement of the camera being drawn: the same number means the same world to
    /// viewport map, so a renderer that drew the same quad under that number may give it again. It is
    /// never 0, and it is different for each camera of a frame with more than one.
    /// </summary>
    public int CameraEpoch { get; private set; }

    /// <summary>The item added last (a renderer keeps a copy to give again while nothing it draws from changes).</summary>
    public ref readonly DrawItem Last => ref _items[_count - 1];

    /// <summary>Adds an item kept from an earlier build under the same <see cref="CameraEpoch"/>.</summary>
    public void AddKept(in DrawItem item)
    {
        ref var it = ref Next();
        it = item;
        it.Ambient = _ambient;
    }

    /// <summary>Counts a renderer culled again for the reason it was culled before.</summary>
    public void CountCulled() => Culled++;

    // The placements the epochs stand for: one camera's each, in the order of the last build.
    private readonly List<(Vector2 Centre, float Scale, Vector2 HalfScreen, int Width, int Height)> _placements = new(2);
    private readonly List<int> _epochs = new(2);
    private int _lastEpoch;

    /// <summary>The epoch for camera <paramref name="index"/> of this build: kept while its placement is the same.</summary>
    private int EpochFor(int index)
    {
        var placement = (_camCenter, _camScale, _halfScreen, ViewportWidth, ViewportHeight);
        if (index < _placements.Count && _placements[index] == placement) return _epochs[index];
        if (index >= _placements.Count)
        {
            _placements.Add(placement);
            _epochs.Add(0);
        }
        _placements[index] = placement;
        // Epochs are counted over all cameras: one camera's old number never comes back for another.
        if (++_lastEpoch == 0) ++_lastEpoch;
        _epochs[index] = _lastEpoch;
        return _lastEpoch;
    }

    /// <summary>A quad from four world corners (top-left, bottom-left, bottom-right, top-right) with one colour per corner.</summary>
    public void AddWorldQuad(Sprite sprite, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Rgba ctl, Rgba cbl, Rgba cbr, Rgba ctr)
    {
        var a = WorldToViewport(tl); var b = WorldToViewport(bl); var c = WorldToViewport(br); var d = WorldToViewport(tr);
        if (OutsideViewport(a, b, c, d)) { Culled++; return; }
        ref var it = ref Next();
        it.Kind = DrawKind.Quad;
        it.Page = sprite.Page;
        it.P0 = a; it.P1 = b; it.P2 = c; it.P3 = d;
        it.T0 = new Vector2(sprite.U0, sprite.V0); it.T1 = new Vector2(sprite.U0, sprite.V1);
        it.T2 = new Vector2(sprite.U1, sprite.V1); it.T3 = new Vector2(sprite.U1, sprite.V0);
        it.C0 = ctl; it.C1 = cbl; it.C2 = cbr; it.C3 = ctr;
    }

    /// <summary>Text at a world point; <paramref name="anchor"/> says which part of the text block sits there.</summary>
    public void AddWorldText(string text, Vector2 world, float worldSize, TextAnchor anchor, Rgba color,
        float outlineWorld = 0, Rgba outlineColor = default)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        float px = worldSize * _camScale;
        var at = WorldToViewport(world);
        var size = _world.Fonts.Measure(text, px);
        var tl = new Vector2(at.X - size.X * anchor.Horizontal(), at.Y - size.Y * anchor.VerticalFromTop());
        if (OutsideViewport(tl, tl + size, tl, tl + size)) { Culled++; return; }
        AddTextItem(text, tl, px, color, outlineWorld * _camScale, outlineColor);
    }

    private void AddTextItem(string text, Vector2 topLeft, float px, Rgba color, float outline, Rgba outlineColor)
    {
        ref var it = ref Next();
        it.Kind = DrawKind.Text;
        it.Page = -1;
        it.Text = text;
        it.P0 = topLeft;
        it.FontSize = px;
        it.C0 = it.C1 = it.C2 = it.C3 = color;
        it.OutlineWidth = outline;
        it.OutlineColor = outlineColor;
    }

    // ---- canvases ------------------------------------------------------------------------

    /// <summary>Canvas point (y up from the bottom-left) to viewport pixel for the canvas being drawn.</summary>
    public Vector2 CanvasToViewport(Vector2 c) => new(c.X * _canvasScale, _screenHeight - c.Y * _canvasScale);

    /// <summary>A quad in canvas units: corners top-left, bottom-left, bottom-right, top-right, uvs likewise.</summary>
    public void AddCanvasQuad(int page, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Vector2 ttl, Vector2 tbl, Vector2 tbr, Vector2 ttr, Rgba color)
    {
        ref var it = ref Next();
        it.Kind = DrawKind.Quad;
        it.Page = page;
        it.P0 = CanvasToViewport(tl); it.P1 = CanvasToViewport(bl); it.P2 = CanvasToViewport(br); it.P3 = CanvasToViewport(tr);
        it.T0 = ttl; it.T1 = tbl; it.T2 = tbr; it.T3 = ttr;
        it.C0 = it.C1 = it.C2 = it.C3 = color;
    }

    /// <summary>An axis-aligned quad in canvas units (x0, y0 bottom-left) with a uv rectangle (u0, v0 top-left).</summary>
    public void AddCanvasRect(int page, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba color)
    {
        if (x1 <= x0 || y1 <= y0) return;
        AddCanvasQuad(page, new Vector2(x0, y1), new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color);
    }

    /// <summary>Text whose top-left corner is at a canvas point, sized in canvas units.</summary>
    public void AddCanvasText(string text, Vector2 topLeftCanvas, float canvasSize, Rgba color, float outline, Rgba outlineColor)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        AddTextItem(text, CanvasToViewport(topLeftCanvas), canvasSize * _canvasScale, color, outline * _canvasScale, outlineColor);
    }
}

/// <summary>What changed in a render list since it was last shown; see <see cref="RenderList.ChangeSinceShown"/>.</summary>
public enum ListChange
{
    /// <summary>It would draw the same pixels.</summary>
    None,
    /// <summary>Only items of ambient renderers differ.</summary>
    Ambient,
    /// <summary>Anything else differs.</summary>
    Full,
}
