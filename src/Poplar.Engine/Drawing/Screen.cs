using System.Numerics;

namespace Poplar.Engine.Drawing;

/// <summary>
/// The drawing surface the game sees: the playfield viewport in pixels (letterboxed inside the
/// window on the desktop), its dots per inch, the platform kind and the safe area.
/// </summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96f;

    /// <summary>"desktop" in the window, "headless" in tests and command-line runs.</summary>
    public string Platform { get; set; } = "desktop";

    /// <summary>Safe area in viewport pixels (x, y from the top-left, width, height): the whole viewport on the desktop.</summary>
    public RectF SafeArea => _safeArea ?? new RectF(0, 0, Width, Height);

    private RectF? _safeArea;

    public void SetSafeArea(RectF? area) => _safeArea = area;

    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
}

/// <summary>An axis-aligned rectangle of floats.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
