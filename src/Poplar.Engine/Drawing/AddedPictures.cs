using System.Numerics;

namespace Poplar.Engine.Drawing;

/// <summary>
/// Pictures a game makes while it runs (a downloaded picture, say), each on a page of its own beside
/// the atlas. A sprite of one names a page number from <see cref="FirstPage"/> on; a window uploads the
/// pages it has not seen yet before it draws (<see cref="Since"/>), a headless run never does.
/// </summary>
public sealed class AddedPictures
{
    /// <summary>The page number of the first added picture: far above any atlas page.</summary>
    public const int FirstPage = 1 << 16;

    private readonly List<RgbaImage> _pages = new();
    private readonly object _gate = new();

    /// <summary>How many pictures have been added.</summary>
    public int Count { get { lock (_gate) return _pages.Count; } }

    /// <summary>Adds a picture as a page of its own; returns a sprite of the whole picture.</summary>
    public Sprite Add(string name, RgbaImage image, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(image);
        int page;
        lock (_gate)
        {
            page = FirstPage + _pages.Count;
            _pages.Add(image);
        }
        return new Sprite(name, page, 0, 0, image.Width, image.Height, image.Width, image.Height, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }

    /// <summary>The pictures added from the <paramref name="known"/>-th on, with their page numbers.</summary>
    public IReadOnlyList<(int Page, RgbaImage Image)> Since(int known)
    {
        lock (_gate)
        {
            var list = new List<(int, RgbaImage)>();
            for (int i = Math.Max(0, known); i < _pages.Count; i++) list.Add((FirstPage + i, _pages[i]));
            return list;
        }
    }
}
