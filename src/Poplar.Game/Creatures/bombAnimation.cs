#pragma warning disable CS8981 // the game keeps its own lower-case class names
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>A frame-by-frame burst that removes its object after the last frame.</summary>
public sealed class bombAnimation : Component
{
    /// <summary>The frames, shown 0.02 s apart.</summary>
    public Sprite?[] bombAnimationSprite = [];

    /// <summary>Plays the frames again.</summary>
    public void Anim() => throw NotBuilt.Yet(nameof(Anim));
}
