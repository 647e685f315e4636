using System.Numerics;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// Keeps an interface marker at the tip of a filling bar: the marker moves along with the fill and
/// shows only while the fill lies strictly between <see cref="min"/> and <see cref="max"/>.
/// </summary>
public sealed class FillFollower : Component
{
    /// <summary>The bar whose fill the marker follows (fill amount 0 … 1).</summary>
    public Image? fillImage;

    /// <summary>Added to the marker's place.</summary>
    public Vector2 offset;

    public float max = 0.9f;
    public float min = 0.1f;

    /// <summary>The marker's own anchored position when it was made: its place at an empty bar.</summary>
    public Vector2 origin;

    /// <summary>Kept for the layout; nothing here reads them.</summary>
    public float fillScale, moveStep;

    public RectTransform? rt;

    private float _placedAt = float.NaN;
    private Image? _placedFor;
    public Image? image;

    protected override void Awake()
    {
        rt = GetComponent<RectTransform>();
        image = GetComponent<Image>();
        if (rt != null) origin = rt.AnchoredPosition;
    }

    protected override void Update()
    {
        if (fillImage == null || rt == null) return;
        float fill = fillImage.FillAmount;
        // The bar's fill changes with the score only: the marker is placed again when it does.
        if (fill == _placedAt && ReferenceEquals(_placedFor, fillImage)) return;
        _placedAt = fill;
        _placedFor = fillImage;
        if (image != null) image.Enabled = Shows(fill, min, max);
        // The bar and the marker share a parent, so the bar's size is in the marker's units.
        var bar = fillImage.SceneObject.GetComponent<RectTransform>();
        float width = bar != null ? bar.Size.X : 0f;
        rt.AnchoredPosition = origin + new Vector2(width * fill, 0f) + offset;
    }

    /// <summary>Whether the marker shows at a fill: strictly inside (min, max).</summary>
    public static bool Shows(float fill, float min, float max) => fill > min && fill < max;
}
