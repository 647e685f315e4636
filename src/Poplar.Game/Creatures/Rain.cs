using System.Numerics;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>The rain overlay shown during a long combo: its picture scrolls steadily downward.</summary>
public sealed class Rain : Component
{
    /// <summary>Scroll speed in texture lengths per second.</summary>
    public float speed = 1f;

    /// <summary>The overlay's own image.</summary>
    public Image? image;

    protected override void Start()
    {
        // The image's texture offset wraps, so the pattern repeats as it scrolls.
        image = GetComponent<Image>();
    }

    protected override void FixedUpdate()
    {
        if (image != null) image.TextureOffset = new Vector2(0f, Time.Time * speed);
    }
}
