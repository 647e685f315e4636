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

    public RaylibFont? Font { get; set; }

    /// <summary>Texture changes in the last frame (each one starts a new batch).</summary>
    public int LastBatches { get; private set; }

    /// <summary>Uploads atlas pages as textures with mipmaps and trilinear filtering.</summary>
    public void UploadAtlas(Atlas atlas)
    {
        foreach (var t in _pages) Raylib_cs.Raylib.UnloadTexture(t);
        _pages.Clear();
        foreach (var page in atlas.Pages) _pages.Add(Upload(page, mipmaps: true));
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

    /// <summary>Draws the list into the viewport whose top-left corner is at <paramref name="offset"/>.</summary>
    public void Draw(RenderList list, Vector2 offset)
    {
        Rlgl.DisableBackfaceCulling();
        var items = list.Items;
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
            batches++;
            Rlgl.SetTexture(_pages[page].Id);
            Rlgl.Begin(DrawMode.Quads);
            for (; i < items.Length && items[i].Kind == DrawKind.Quad && items[i].Page == page; i++)
            {
                ref readonly var q = ref items[i];
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(q.P0, q.T0, q.C0, offset);
                Vertex(q.P1, q.T1, q.C1, offset);
                Vertex(q.P2, q.T2, q.C2, offset);
                Vertex(q.P3, q.T3, q.C3, offset);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        LastBatches = batches;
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
        foreach (var t in _pages) Raylib_cs.Raylib.UnloadTexture(t);
        _pages.Clear();
    }
}

/// <summary>A TrueType font loaded into a texture, with the measurements the interface uses.</summary>
public sealed class RaylibFont : IFontMetrics, IDisposable
{
    private readonly Font _font;
    private readonly float _baseSize;
    private readonly Dictionary<(string, int), Vector2> _measured = new();

    public RaylibFont(byte[] ttf, int baseSize = 64)
    {
        // Latin-1 covers the game's texts.
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        _font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", ttf, baseSize, codepoints, codepoints.Length);
        Raylib_cs.Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _baseSize = _font.BaseSize > 0 ? _font.BaseSize : baseSize;
    }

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
