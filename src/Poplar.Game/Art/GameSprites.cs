using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Game.Art.Painting;

namespace Poplar.Game.Art;

/// <summary>
/// The game's sprites by their art names. The art is painted and packed into one atlas once per
/// process, the first time anything asks for it (tests and tools make many runtimes; painting takes a
/// while). The atlas is plain pixels in memory: a window uploads its pages to the graphics card, a
/// headless run never does, and both hand out the same sprites.
/// </summary>
public static class GameSprites
{
    /// <summary>Pixels per world unit of every painted sprite: a bubble picture is one unit wide.</summary>
    public const float PixelsPerUnit = ArtNames.BubblePixels;

    private static readonly object Gate = new();
    private static Task<Atlas>? _loading;

    /// <summary>
    /// Starts painting and packing on worker threads, once per process; later calls return the same
    /// task. A window calls this early so the painting overlaps with opening it.
    /// </summary>
    public static Task<Atlas> StartLoading()
    {
        // Every sprite look-up passes here: once the task exists it is handed out without the lock.
        var loading = Volatile.Read(ref _loading);
        if (loading != null) return loading;
        lock (Gate)
            return _loading ??= GameArt.StartPainting().ContinueWith(t => Pack(t.Result), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>The shared atlas of the painted art (painted on first use).</summary>
    public static Atlas Shared => StartLoading().GetAwaiter().GetResult();

    /// <summary>
    /// Packs painted art: pivots turned to the atlas's bottom-up measure, every sprite at
    /// <see cref="PixelsPerUnit"/> of its design size (a picture painted smaller has as many fewer pixels
    /// a unit, so it is as large in the world), slice borders in the picture's own pixels.
    /// </summary>
    public static Atlas Pack(IReadOnlyList<ArtSprite> art)
    {
        var packer = new AtlasPacker();
        foreach (var a in art)
            packer.Add(a.Name, a.Image, Pivot(a.PivotX, a.PivotY), PixelsPerUnit * a.Scale, Border(a.SliceBorder, a.Scale), a.Scale);
        return packer.Build();
    }

    /// <summary>
    /// Packs the art for a window painted at <paramref name="scale"/> (see <see cref="GameArt.ScaleForView"/>)
    /// on a worker: the pictures every scene may show, the <paramref name="first"/> of them painted now (all
    /// when null) and the rest packed to be painted later (see <see cref="Atlas.PaintLater"/>). Those only
    /// some scenes show are painted when first asked for (see <see cref="Get"/>).
    /// </summary>
    public static Task<Atlas> StartLoadingFor(float scale, IReadOnlySet<string>? first = null) =>
        Task.Run(() => PackForWindow(scale, first));

    /// <summary>
    /// The window's atlas at a scale: what <see cref="StartLoadingFor"/> makes. With every picture painted
    /// now (<paramref name="first"/> null) they are painted on workers; otherwise the first ones are painted
    /// on this thread, one after another, on the same few pixel buffers, which the pictures painted later
    /// share in turn. The pages come out the same either way, once every picture is painted.
    /// </summary>
    public static Atlas PackForWindow(float scale, IReadOnlySet<string>? first = null)
    {
        if (first is null)
        {
            var all = Pack(GameArt.PaintShared(scale));
            all.PaintScale = scale;
            return all;
        }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var buffers = new PaintBuffers();
        var packer = new AtlasPacker();
        foreach (string name in GameArt.SharedNames)
        {
            if (first.Contains(name))
            {
                var a = GameArt.Paint(name, scale, buffers);
                packer.Add(a.Name, a.Image, Pivot(a.PivotX, a.PivotY), PixelsPerUnit * a.Scale, Border(a.SliceBorder, a.Scale), a.Scale);
                continue;
            }
            var (w, h, pivotX, pivotY, slice, own) = GameArt.Layout(name, scale);
            packer.AddLater(name, w, h, () => GameArt.Paint(name, scale, buffers).Image, Pivot(pivotX, pivotY), PixelsPerUnit * own,
                Border(slice, own), own);
        }
        GameArt.LastPaintMilliseconds = sw.Elapsed.TotalMilliseconds;
        var atlas = packer.Build();
        atlas.PaintScale = scale;
        return atlas;
    }

    // The painters' pivot is from the top; the atlas's from the bottom.
    private static Vector2 Pivot(float x, float y) => new(x, 1f - y);

    private static SliceBorder Border(int slice, float scale) => slice > 0 ? SliceBorder.Uniform(slice * scale) : default;

    /// <summary>Makes <paramref name="atlas"/> the sprite source of <paramref name="runtime"/> instead of the shared one.</summary>
    public static void Use(GameRuntime runtime, Atlas atlas) => GameContext.For(runtime).Atlas = atlas;

    /// <summary>The atlas <paramref name="runtime"/> draws from.</summary>
    public static Atlas For(GameRuntime runtime) => GameContext.For(runtime).Atlas ?? Shared;

    /// <summary>
    /// The sprite of that name, or none when the atlas lacks it. A picture only some scenes show (see
    /// <see cref="GameArt.IsAlone"/>) that the atlas does not hold yet is painted now, at the atlas's
    /// scale, and added to it on a page of its own.
    /// </summary>
    public static Sprite? Get(GameRuntime runtime, string name)
    {
        var atlas = For(runtime);
        if (atlas.TryGet(name, out var sprite)) return sprite;
        if (!GameArt.IsAlone(name)) return null;
        var art = GameArt.Paint(name, atlas.PaintScale);
        return atlas.AddAlone(name, art.Image, new Vector2(art.PivotX, 1f - art.PivotY), PixelsPerUnit * art.Scale, art.Scale);
    }

    /// <summary>The sprites of these names that exist, in order.</summary>
    public static IReadOnlyList<Sprite> All(GameRuntime runtime, IEnumerable<string> names)
    {
        var atlas = For(runtime);
        var list = new List<Sprite>();
        foreach (var n in names)
            if (atlas.TryGet(n, out var s)) list.Add(s);
        return list;
    }
}
