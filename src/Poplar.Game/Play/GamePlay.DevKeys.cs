using Poplar.Engine.Input;
using Poplar.Game.Level;

namespace Poplar.Game.Play;

// Development keys, only in a development run: W wins, L loses, D pops the board, M leaves one move.
public sealed partial class GamePlay
{
    protected override void Update()
    {
        if (!DevMode) return;
        var input = Runtime.Input;
        if (input.IsKeyDown(Key.W)) GameStatus = GameState.Win;
        if (input.IsKeyDown(Key.L))
        {
            LevelData.LimitAmount = 0;
            LevelData.LimitAmountDisplay = 0;
            GameStatus = GameState.GameOver;
        }
        if (input.IsKeyDown(Key.D))
        {
            var controller = mainscript.Instance;
            if (controller != null) controller.destroyAllballs();
        }
        if (input.IsKeyDown(Key.M))
        {
            LevelData.LimitAmount = 1;
            LevelData.LimitAmountDisplay = 1;
        }
    }
}
