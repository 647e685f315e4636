/*
 * Sets up what the drawing tests share: a headless host, an atlas of three sprites and a camera. A
 * test adds objects to the host's runtime, calls Build and reads the items in the list it returns.
 * Disposing the fixture disposes the host.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Drawing;

/// <summary>A headless runtime with a main camera (10 units high over 540 x 960) and a small atlas.</summary>
public sealed class DrawingFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Atlas Atlas { get; }
    public Camera Camera { get; }

    public DrawingFixture()
    {
        var packer = new AtlasPacker();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var img = new RgbaImage(100, 100);
            // The fill covers the alpha byte too, so these sprites are slightly see-through and
            // never count as opaque.
            Array.Fill(img.Pixels, (byte)200);
            packer.Add(name, img);
        }
        Atlas = packer.Build();
        World.WhiteSprite = Atlas.White;
        var cam = Host.Runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        // This is half the visible height: 10 units over 960 pixels make the 96 pixels a unit that
        // expected values build on.
        Camera.OrthographicSize = 5f;
    }

    public DrawingWorld World => DrawingWorld.Of(Host.Runtime);

    public RenderList Build()
    {
        // Each call refills the world's own list, so changes to the scene show only after another
        // Build.
        World.RenderList.Build();
        return World.RenderList;
    }

    public SpriteRenderer Sprite(string name, Vector3 position, string layer = SortingLayers.Default, int order = 0, string sprite = "a")
    {
        var o = Host.Runtime.CreateObject(name);
        o.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Atlas[sprite];
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    public void Dispose() => Host.Dispose();
}
