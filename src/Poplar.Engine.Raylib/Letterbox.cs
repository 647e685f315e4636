/*
 * Computes the viewport by taking the full window width first and falling back to the full height
 * when that overflows.
 */
namespace Poplar.Engine.Raylib;

/// <summary>The largest rectangle of a fixed aspect that fits centred in a window.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectW = 9, int aspectH = 16)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        int w = windowWidth, h = (int)Math.Round((double)w * aspectH / aspectW);
        // A 1920x1080 window at 9:16 gives h = 3413, too tall, so h becomes 1080, w 608 and X 656.
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)Math.Round((double)h * aspectW / aspectH);
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }
}
