namespace Poplar.Engine.Drawing;

/// <summary>Text placed in the world at the object's position (floating scores, labels on the board).</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units (before the object's scale).</summary>
    public float Size { get; set; } = 0.5f;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public float OutlineWidth { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Black;

    protected internal override void Emit(RenderList list)
    {
        var p = Transform.Position;
        float scale = Math.Abs(Transform.LossyScale.Y);
        list.AddWorldText(Text, new System.Numerics.Vector2(p.X, p.Y), Size * scale, Alignment, Color,
            OutlineWidth * scale, OutlineColor);
    }
}
