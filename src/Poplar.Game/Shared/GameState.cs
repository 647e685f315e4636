namespace Poplar.Game;

/// <summary>The one state of a running level.</summary>
public enum GameState
{
    Playing = 0,
    Highscore = 1,
    GameOver = 2,
    Pause = 3,
    Win = 4,
    WaitForPopup = 5,
    WaitAfterClose = 6,
    BlockedGame = 7,
    Tutorial = 8,
    WaitForTarget2 = 9,
    ShowAdAfterWin = 10,
    BonusStageSpecial = 11,
}
