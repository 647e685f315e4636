using Poplar.Game.Level;

namespace Poplar.Game;

// The level settings of a game (LevelData): one set per game, kept across its scene loads. A level
// file overwrites only the members it names; the others keep what the previous level left.
public sealed partial class GameContext
{
    private float _limitAmount = LevelData.FirstStartLimit;
    private float _limitAmountDisplay = LevelData.FirstStartLimit;

    /// <summary>The level layout (<see cref="LevelData.map"/>), only ever overwritten in place.</summary>
    public int[] LevelMap { get; } = new int[LevelData.MapSize];

    /// <summary><see cref="LevelData.mode"/>.</summary>
    public ModeGame LevelMode { get; set; } = ModeGame.Vertical;

    /// <summary><see cref="LevelData.LimitAmount"/>, stored clamped at 0.</summary>
    public float LimitAmount { get => _limitAmount; set => _limitAmount = LevelData.ClampAtZero(value); }

    /// <summary><see cref="LevelData.LimitAmountDisplay"/>, stored clamped at 0.</summary>
    public float LimitAmountDisplay { get => _limitAmountDisplay; set => _limitAmountDisplay = LevelData.ClampAtZero(value); }

    /// <summary>The level's colour set (<see cref="LevelData.colorsDict"/>).</summary>
    public Dictionary<int, BallColor> LevelColours { get; } = new();

    /// <summary><see cref="LevelData.colors"/>.</summary>
    public int ColourLimit { get; set; }

    /// <summary>Score thresholds for one, two and three stars (<see cref="LevelData.star1"/> …).</summary>
    public int Star1 { get; set; }
    public int Star2 { get; set; }
    public int Star3 { get; set; }

    /// <summary>Puts the level settings back to their first-start defaults, the map emptied in place.</summary>
    public void ResetLevelSettings()
    {
        Array.Clear(LevelMap);
        LevelMode = ModeGame.Vertical;
        _limitAmount = LevelData.FirstStartLimit;
        _limitAmountDisplay = LevelData.FirstStartLimit;
        LevelColours.Clear();
        ColourLimit = 0;
        Star1 = Star2 = Star3 = 0;
    }
}
