using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Interface;

/// <summary>
/// The anchored rectangle of an interface element inside its parent's rectangle. Anchors are
/// fractions of the parent (min = max for a point anchor, apart for stretching); the size is the
/// anchors' span plus <see cref="SizeDelta"/>; the pivot (a fraction of the element's own size)
/// sits at the anchor reference point plus <see cref="AnchoredPosition"/>. The object's local scale
/// scales the rectangle about its pivot, and its children with it. An object under a canvas without
/// this component fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets both anchors to one point.</summary>
    public RectTransform SetAnchor(Vector2 point)
    {
        AnchorMin = AnchorMax = point;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>The rectangle's width and height in its own units (before scales).</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentCanvasRect(out var parentScale);
            return LocalSize(parent, parentScale);
        }
    }

    private Vector2 LocalSize(RectF parent, Vector2 parentScale)
    {
        float sx = parentScale.X == 0 ? 0 : parent.Width / parentScale.X;
        float sy = parentScale.Y == 0 ? 0 : parent.Height / parentScale.Y;
        return new Vector2((AnchorMax.X - AnchorMin.X) * sx + SizeDelta.X, (AnchorMax.Y - AnchorMin.Y) * sy + SizeDelta.Y);
    }

    /// <summary>
    /// Places the rectangle in a parent rectangle given in canvas units, where the parent's own units
    /// are scaled by <paramref name="parentScale"/>. Returns the canvas rectangle, including this
    /// object's local scale about the pivot.
    /// </summary>
    internal RectF Place(RectF parent, Vector2 parentScale, out Vector2 pivotPoint)
    {
        var size = LocalSize(parent, parentScale);
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * parentScale.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * parentScale.Y;
        pivotPoint = new Vector2(px, py);
        var ls = Transform.LocalScale;
        float w = size.X * parentScale.X * ls.X, h = size.Y * parentScale.Y * ls.Y;
        float x = px - w * Pivot.X, y = py - h * Pivot.Y;
        if (w < 0) { x += w; w = -w; }
        if (h < 0) { y += h; h = -h; }
        return new RectF(x, y, w, h);
    }

    /// <summary>The enclosing canvas, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The rectangle in canvas units (origin bottom-left, y up).</summary>
    public RectF CanvasRect
    {
        get
        {
            var parent = ParentCanvasRect(out var scale);
            return Place(parent, scale, out _);
        }
    }

    /// <summary>The rectangle in viewport pixels (origin top-left, y down).</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null) return default;
            var r = CanvasRect;
            float f = canvas.ScaleFactor, h = Runtime.Screen.Height;
            return new RectF(r.X * f, h - r.YMax * f, r.Width * f, r.Height * f);
        }
    }

    /// <summary>Whether a viewport pixel falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    private RectF ParentCanvasRect(out Vector2 scale)
    {
        // Walk up to the root canvas, then place each ancestor down to the parent.
        var chain = new List<SceneObject>(8);
        Canvas? root = null;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            chain.Add(t.SceneObject);
            if (c is not null && c.IsRootCanvas) { root = c; break; }
        }
        if (root is null) { scale = Vector2.One; return new RectF(0, 0, 0, 0); }
        var frame = root.RootFrame;
        for (int i = chain.Count - 2; i >= 0; i--) frame = RectFrame.Child(frame, chain[i]);
        scale = frame.Scale;
        return frame.Canvas;
    }
}

/// <summary>Opacity and input switches for a whole subtree of the interface.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
