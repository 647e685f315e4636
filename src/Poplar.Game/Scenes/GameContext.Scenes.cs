using Poplar.Game.Scenes;

namespace Poplar.Game;

// The scenes side of a game.
public sealed partial class GameContext
{
    /// <summary>The objects of the game scene built last in this game (<see cref="GameScene.Current"/>).</summary>
    public GameSceneContext? GameScene { get; set; }

    /// <summary>What the play screen of the last game scene made: the star markers, the score bar and the windows.</summary>
    internal GameScene.PlayScreen? PlayScreen { get; set; }

    /// <summary>The runtime has the game's resources, templates and scenes (<see cref="GameBoot.Prepare"/>).</summary>
    public bool Prepared { get; set; }
}
