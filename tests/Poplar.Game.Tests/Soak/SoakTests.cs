namespace Poplar.Game.Tests.Soak;

/// <summary>
/// Shipped levels played through the real input path with random upward aims; after every shot
/// the board must settle and keep its rules (see <see cref="SoakGame"/>). The normal run plays a
/// few levels briefly; POPLAR_SOAK=1 plays every shipped level to its end under several seeds.
/// </summary>
public sealed class SoakTests
{
    public const string SweepSwitch = "POPLAR_SOAK";

    private static bool Sweep => Environment.GetEnvironmentVariable(SweepSwitch) == "1";

    /// <summary>The full sweep takes minutes: it runs only with the switch on and is reported as skipped otherwise.</summary>
    private sealed class SweepTheoryAttribute : TheoryAttribute
    {
        public SweepTheoryAttribute()
        {
            if (!Sweep) Skip = $"the full sweep runs with {SweepSwitch}=1";
        }
    }

    /// <summary>A vertical level, a rounded level and a level with random bubbles, a few shots each.</summary>
    public static TheoryData<int, int, int> QuickGames => new()
    {
        { 1, 1, 8 },
        { 6, 2, 8 },
        { 10, 3, 6 },
    };

    [Theory]
    [MemberData(nameof(QuickGames))]
    public void A_short_game_keeps_the_board_sound(int level, int seed, int shots)
    {
        using var game = new SoakGame(level, seed);
        game.Play(shots);
        Assert.True(game.Faults.Length == 0, game.Faults);
        Assert.True(game.Shots > 0, "no shot was played");
    }

    public static TheoryData<int> ShippedLevels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int level = 1; level <= 30; level++) data.Add(level);
            return data;
        }
    }

    [SweepTheory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_plays_to_its_end(int level)
    {
        var faults = new System.Text.StringBuilder();
        foreach (int seed in new[] { 1, 2, 3 })
        {
            using var game = new SoakGame(level, seed);
            game.Play(60);
            faults.Append(game.Faults);
            if (game.Faults.Length == 0 && !game.Decided)
                faults.Append($"level {level}, seed {seed}: not decided after {game.Shots} shots on a limit of {game.MoveLimit}\n");
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }
}
