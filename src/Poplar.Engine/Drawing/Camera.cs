using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Drawing;

/// <summary>
/// An orthographic camera looking down the z axis. <see cref="OrthographicSize"/> is half the visible
/// height in world units; the visible width follows the screen's aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Rgba Background { get; set; } = Rgba.FromHex(0x1B2440);

    /// <summary>Cameras draw in ascending depth.</summary>
    public int Depth { get; set; }

    /// <summary>Layers this camera draws, one bit per object layer (all by default).</summary>
    public int CullingMask { get; set; } = ~0;

    protected internal override void OnEnable() => DrawingWorld.Of(Runtime).AddCamera(this);

    protected internal override void OnDisable() => DrawingWorld.Of(Runtime).RemoveCamera(this);

    private Screen Screen => Runtime.Screen;

    /// <summary>The camera tagged "MainCamera" (the first one, if several).</summary>
    public static Camera? Main(Runtime.GameRuntime runtime) =>
        runtime.Objects.FindWithTag("MainCamera")?.GetComponent<Camera>();

    public float HalfHeight => OrthographicSize;

    public float HalfWidth => OrthographicSize * Screen.Aspect;

    /// <summary>World point under a screen pixel (top-left origin); z is the camera's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        float x = (screen.X / Screen.Width * 2f - 1f) * HalfWidth;
        float y = (1f - screen.Y / Screen.Height * 2f) * HalfHeight;
        return new Vector3(c.X + x, c.Y + y, c.Z);
    }

    /// <summary>Screen pixel (top-left origin) of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float nx = (world.X - c.X) / HalfWidth;
        float ny = (world.Y - c.Y) / HalfHeight;
        return new Vector2((nx + 1f) / 2f * Screen.Width, (1f - ny) / 2f * Screen.Height);
    }

    /// <summary>Viewport coordinates: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector3 ViewportToWorldPoint(Vector2 viewport) =>
        ScreenToWorldPoint(new Vector2(viewport.X * Screen.Width, (1f - viewport.Y) * Screen.Height));

    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);
}
