#pragma warning disable CS8981 // the game keeps its own lower-case class names
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>The spider creature hanging over a spider bubble.</summary>
public sealed class spideranimation : Component
{
    /// <summary>Tears the spider off the board when its bubble bursts or falls.</summary>
    public void DestroySpider() => throw NotBuilt.Yet(nameof(DestroySpider));
}
