using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Interface;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one viewport pixel times <see cref="Canvas.ScaleFactorOverride"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scales toward a reference resolution, weighing width and height by the match balance.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen-space interface surface covering the viewport. Its scaler turns the viewport size into
/// canvas units: with a reference resolution of 1080 x 1920 and match 0 the canvas is always 1080
/// units wide; with match 1 always 1920 high; in between the scale factor is the weighted geometric
/// mean. Canvas coordinates have their origin at the bottom-left with y up. Canvases draw after the
/// world, in ascending <see cref="SortOrder"/>; inside a canvas, parents draw before their
/// children and earlier siblings before later ones.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, 0.5 both equally (in log space).</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactorOverride { get; set; } = 1f;

    /// <summary>Viewport pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Runtime.Screen;
            return ComputeScale(ScaleMode, s.Width, s.Height, ReferenceResolution, MatchWidthOrHeight, ScaleFactorOverride);
        }
    }

    public static float ComputeScale(CanvasScaleMode mode, float width, float height, Vector2 reference, float match, float constant = 1f)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize || reference.X <= 0 || reference.Y <= 0) return constant;
        float lw = MathF.Log2(width / reference.X), lh = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(lw, lh, Math.Clamp(match, 0f, 1f)));
    }

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float f = ScaleFactor;
            var s = Runtime.Screen;
            return new Vector2(s.Width / f, s.Height / f);
        }
    }

    /// <summary>A canvas with no canvas above it draws on its own; nested canvases draw with their parent.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    protected internal override void Awake() => EventSystem.Ensure(Runtime);

    protected internal override void OnEnable() => DrawingWorld.Of(Runtime).AddCanvas(this);

    protected internal override void OnDisable() => DrawingWorld.Of(Runtime).RemoveCanvas(this);

    /// <summary>Canvas point to viewport pixel (top-left origin).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        float f = ScaleFactor;
        return new Vector2(p.X * f, Runtime.Screen.Height - p.Y * f);
    }

    /// <summary>Viewport pixel (top-left origin) to canvas point.</summary>
    public Vector2 ScreenToCanvas(Vector2 p)
    {
        float f = ScaleFactor;
        return new Vector2(p.X / f, (Runtime.Screen.Height - p.Y) / f);
    }

    // ---- layout walk shared by drawing and hit-testing ---------------------------------------

    internal RectFrame RootFrame
    {
        get
        {
            var size = Size;
            return new RectFrame(new RectF(0, 0, size.X, size.Y), Vector2.One, 1f, true, true);
        }
    }

    internal void EmitAll(RenderList list) => EmitTree(list, SceneObject, RootFrame, isRoot: true);

    private static void EmitTree(RenderList list, SceneObject o, RectFrame parent, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var frame = isRoot ? parent : RectFrame.Child(parent, o);
        if (frame.Alpha <= 0f) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) g.EmitGraphic(list, frame);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) EmitTree(list, children[i].SceneObject, frame, false);
    }

    /// <summary>The topmost raycast-target graphic under a viewport pixel, or null.</summary>
    internal Graphic? HitTest(Vector2 screenPoint)
    {
        var p = ScreenToCanvas(screenPoint);
        return HitTree(SceneObject, RootFrame, p, isRoot: true);
    }

    private static Graphic? HitTree(SceneObject o, RectFrame parent, Vector2 p, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return null;
        var frame = isRoot ? parent : RectFrame.Child(parent, o);
        if (!frame.BlocksRaycasts) return null;
        // Later siblings draw on top, and children on top of their parent: test them first.
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i].SceneObject, frame, p, false);
            if (hit is not null) return hit;
        }
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && frame.Canvas.Contains(p))
                return g;
        return null;
    }
}

/// <summary>
/// Where an element lies while walking a canvas: its rectangle in canvas units (after the scales
/// of it and its parents), the scale that applies to its children, the opacity and flags inherited
/// from canvas groups.
/// </summary>
internal readonly record struct RectFrame(RectF Canvas, Vector2 Scale, float Alpha, bool BlocksRaycasts, bool Interactable)
{
    public static RectFrame Child(in RectFrame parent, SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        var rect = rt is null ? parent.Canvas : rt.Place(parent.Canvas, parent.Scale, out _);
        var ls = o.Transform.LocalScale;
        var scale = new Vector2(parent.Scale.X * ls.X, parent.Scale.Y * ls.Y);
        float alpha = parent.Alpha;
        bool blocks = parent.BlocksRaycasts, interactable = parent.Interactable;
        var group = o.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
        }
        return new RectFrame(rect, scale, alpha, blocks, interactable);
    }
}
