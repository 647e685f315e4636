using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>Marks the hot pot; it has no behaviour of its own.</summary>
public sealed class HotPot : Component
{
}
