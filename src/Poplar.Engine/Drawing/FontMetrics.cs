using System.Numerics;

namespace Poplar.Engine.Drawing;

/// <summary>Measures text as it will be drawn. The window implements it with the real font.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height in pixels of a block of text (lines split at '\n') at a font size in pixels.</summary>
    Vector2 Measure(string text, float size);
}

/// <summary>Metrics for runs without a font: every character advances by a fixed share of the size.</summary>
public sealed class FixedAdvanceFont(float advance = 0.6f, float lineHeight = 1f) : IFontMetrics
{
    public static readonly FixedAdvanceFont Default = new();

    public float Advance { get; } = advance;
    public float LineHeight { get; } = lineHeight;

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; longest = Math.Max(longest, current); current = 0; }
            else current++;
        }
        longest = Math.Max(longest, current);
        return new Vector2(longest * Advance * size, lines * LineHeight * size);
    }
}

/// <summary>Where a block of text sits relative to its anchor point or rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>Horizontal fraction: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>Vertical fraction from the top: 0 upper, 0.5 middle, 1 lower.</summary>
    public static float VerticalFromTop(this TextAnchor a) => ((int)a / 3) * 0.5f;
}
