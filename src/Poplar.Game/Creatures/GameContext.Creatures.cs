using Poplar.Game.Creatures;

namespace Poplar.Game;

// The creatures side of a game: the pooled effects.
public sealed partial class GameContext
{
    private EffectManager? _effects;

    /// <summary>The level's effect manager (<see cref="EffectManager.instance"/>).</summary>
    public EffectManager? Effects { get => LiveOrNone(_effects); set => _effects = value; }
}
