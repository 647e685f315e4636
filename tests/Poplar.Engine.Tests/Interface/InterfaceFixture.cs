using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Interface;

/// <summary>A headless 540 x 960 screen with one canvas scaled from 1080 x 1920 (half a pixel per unit).</summary>
public sealed class InterfaceFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    public InterfaceFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        Canvas = MakeCanvas("Canvas", 0);
    }

    public Canvas MakeCanvas(string name, int sortOrder)
    {
        var c = Host.Runtime.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ReferenceResolution = new Vector2(1080, 1920);
        return c;
    }

    /// <summary>An element anchored at a point of its parent, with its pivot at the centre.</summary>
    public RectTransform Element(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, bool image = true)
    {
        var o = Host.Runtime.CreateObject(name, parent ?? Canvas.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        if (image) o.AddComponent<Image>();
        return rt;
    }

    /// <summary>The pointer at a canvas point (converted to viewport pixels).</summary>
    public void PointerAtCanvas(Vector2 canvasPoint) => Host.PointerAtScreen(Canvas.CanvasToScreen(canvasPoint));

    public void Dispose() => Host.Dispose();
}
