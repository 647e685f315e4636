using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Drawing;

/// <summary>
/// Something drawn in the world by the cameras. Renderers draw by sorting layer, then order in
/// layer, then creation order. Disabling the component (or deactivating its object) hides it.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayerName = SortingLayers.Default;
    private int _sortingLayerIndex = SortingLayers.DefaultIndex;
    private int _sortingOrder;

    internal bool registered;
    internal long serial;
    internal DrawingWorld? world;
    // In the world's list of renderers drawing, and marked to leave it at the next build.
    internal bool inShowing, leaving;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.Default : value;
            _sortingLayerIndex = SortingLayers.IndexOf(_sortingLayerName);
        }
    }

    public int SortingLayerIndex => _sortingLayerIndex;

    /// <summary>Order within the layer, -32768..32767; higher draws on top.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = Math.Clamp(value, short.MinValue, short.MaxValue);
    }

    /// <summary>
    /// An ambient loop: a picture that keeps moving while nothing else happens (a flame's flicker, a
    /// creature idling). A host that draws only when something changed may draw changes of ambient
    /// renderers alone at a slower rate; any other change is drawn at once.
    /// </summary>
    public bool Ambient { get; set; }

    /// <summary>Whether the renderer draws: enabled and on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    protected internal override void Awake() => DrawingWorld.Of(Runtime).Register(this);

    protected internal override void OnDestroy() => DrawingWorld.Of(Runtime).Unregister(this);

    /// <summary>Adds this renderer's quads to the list for the camera being drawn.</summary>
    protected internal abstract void Emit(RenderList list);

    /// <summary>The object's world placement as a 2D affine map: origin plus scaled, rotated axes.</summary>
    protected WorldFrame GetWorldFrame()
    {
        var t = Transform;
        var p = t.Position;
        var q = t.Rotation;
        var s = t.LossyScale;
        var ax = Vector3.Transform(Vector3.UnitX, q) * s.X;
        var ay = Vector3.Transform(Vector3.UnitY, q) * s.Y;
        return new WorldFrame(new Vector2(p.X, p.Y), new Vector2(ax.X, ax.Y), new Vector2(ay.X, ay.Y));
    }
}

/// <summary>A 2D affine frame in the world: a local point (x, y) lands at Origin + AxisX * x + AxisY * y.</summary>
public readonly record struct WorldFrame(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public static readonly WorldFrame Identity = new(Vector2.Zero, Vector2.UnitX, Vector2.UnitY);

    public Vector2 Apply(float x, float y) => Origin + AxisX * x + AxisY * y;
}

/// <summary>
/// Draws a sprite in the object's world transform. What it drew last is kept, with what it was drawn
/// from (the transform's version, the renderer's own settings, the camera): a renderer none of which
/// changed gives the same quad again, or is culled again, without working either out. Most of a
/// board stays where it is from one frame to the next.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Rgba _color = Rgba.White;
    private bool _flipX, _flipY;

    // What the last emit drew from and gave: the quad, or that it was culled. The settings' version
    // grows with every change of sprite, colour or flip; epoch 0 is never a camera's, so nothing is
    // kept before the first emit.
    private uint _settings;
    private uint _keptSettings, _keptTransform;
    private int _keptEpoch;
    private bool _keptCulled;
    private DrawItem _kept;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            _settings++;
        }
    }

    /// <summary>
    /// Raised when the renderer starts drawing again (enabled on an active object, or its object
    /// switched on) and when it is destroyed: a component that has nothing to do while this picture
    /// stays hidden hears the moment that may end.
    /// </summary>
    public event Action? ShownOrGone;

    protected internal override void OnEnable() => ShownOrGone?.Invoke();

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        ShownOrGone?.Invoke();
    }

    /// <summary>Tint and opacity; white draws the sprite as painted.</summary>
    public Rgba Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            _settings++;
        }
    }

    public bool FlipX
    {
        get => _flipX;
        set
        {
            if (_flipX == value) return;
            _flipX = value;
            _settings++;
        }
    }

    public bool FlipY
    {
        get => _flipY;
        set
        {
            if (_flipY == value) return;
            _flipY = value;
            _settings++;
        }
    }

    /// <summary>Opacity 0..1 (the colour's alpha).</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f) };
    }

    /// <summary>The sprite's rectangle in world units, centred on the pivot, before the transform.</summary>
    public RectF LocalBounds
    {
        get
        {
            var s = Sprite;
            if (s is null) return default;
            var size = s.WorldSize;
            return new RectF(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    protected internal override void Emit(RenderList list)
    {
        var s = _sprite;
        if (s is null || _color.A == 0) return;
        int epoch = list.CameraEpoch;
        uint version = Transform.Version;
        if (epoch == _keptEpoch && version == _keptTransform && _settings == _keptSettings)
        {
            if (_keptCulled) list.CountCulled();
            else list.AddKept(in _kept);
            return;
        }
        _keptCulled = !EmitQuad(list, s);
        if (_keptCulled) _kept = default;
        else _kept = list.Last;
        _keptEpoch = epoch;
        _keptTransform = version;
        _keptSettings = _settings;
    }

    /// <summary>Works out the quad and adds it; false when it was culled.</summary>
    private bool EmitQuad(RenderList list, Sprite s)
    {
        var size = s.WorldSize;
        float x0 = -s.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -s.Pivot.Y * size.Y, y1 = y0 + size.Y;
        float u0 = s.U0, u1 = s.U1, v0 = s.V0, v1 = s.V1;
        if (FlipX) { (x0, x1) = (-x1, -x0); (u0, u1) = (u1, u0); }
        if (FlipY) { (y0, y1) = (-y1, -y0); (v0, v1) = (v1, v0); }
        // Most of a tall board lies off screen: a bound from the position and scale alone rules those
        // out before the turned corners are worked out. Each corner lies within |scale.x x| + |scale.y y|
        // of the position, whatever the turn.
        var t = Transform;
        var p = t.Position;
        var scale = t.LossyScale;
        float reach = MathF.Abs(scale.X) * MathF.Max(MathF.Abs(x0), MathF.Abs(x1))
            + MathF.Abs(scale.Y) * MathF.Max(MathF.Abs(y0), MathF.Abs(y1));
        if (list.CullWorldDisc(new Vector2(p.X, p.Y), reach)) return false;
        return list.AddWorldQuad(this, GetWorldFrame(), s.Page, x0, y0, x1, y1, u0, v0, u1, v1, Color, s.Opaque);
    }
}
