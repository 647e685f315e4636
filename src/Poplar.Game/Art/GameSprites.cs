using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;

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
            packer.Add(a.Name, a.Image, new Vector2(a.PivotX, 1f - a.PivotY), PixelsPerUnit * a.Scale,
                a.SliceBorder > 0 ? SliceBorder.Uniform(a.SliceBorder * a.Scale) : default, a.Scale);
        return packer.Build();
    }

    /// <summary>
    /// Paints and packs the art for a window painted at <paramref name="scale"/> (see
    /// <see cref="GameArt.ScaleForView"/>), on workers: the pictures every scene may show. Those only
    /// some scenes show are painted when first asked for (see <see cref="Get"/>).
    /// </summary>
    public static Task<Atlas> StartLoadingFor(float scale) =>
        Task.Run(() => PackForWindow(scale));

    /// <summary>The window's atlas at a scale: what <see cref="StartLoadingFor"/> makes, painted on this thread's workers.</summary>
    public static Atlas PackForWindow(float scale)
    {
        var atlas = Pack(GameArt.PaintShared(scale));
        atlas.PaintScale = scale;
        return atlas;
    }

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
