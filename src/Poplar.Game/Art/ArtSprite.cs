using Poplar.Engine.Drawing;

namespace Poplar.Game.Art;

/// <summary>
/// One painted sprite. The pivot is a fraction of the picture: X from the left edge, Y from the top edge
/// (0.5, 0.5 is the centre). <see cref="SliceBorder"/> is the width in pixels of the four borders that
/// stay unstretched when the picture is drawn nine-sliced, in the painters' measure; 0 for pictures
/// that are never sliced. <see cref="Scale"/> is the pixels of the image per unit of that measure: a
/// picture painted for a small window has fewer pixels, and is shown at the same size.
/// </summary>
public sealed record ArtSprite(string Name, RgbaImage Image, float PivotX = 0.5f, float PivotY = 0.5f, int SliceBorder = 0, float Scale = 1f);
