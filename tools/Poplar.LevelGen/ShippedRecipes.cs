using Poplar.Game;
using static Poplar.Game.BallColor;
using static Poplar.LevelGen.Colouring;
using static Poplar.LevelGen.Outline;

namespace Poplar.LevelGen;

/// <summary>
/// The generated shipped levels, in play order. Vertical boards grow from seven rows to twelve and
/// from three colours to five, with more of them left to the random draw; the helpers (fire,
/// thunder, plus-three) grow scarcer while stones and water grow commoner. A turning board comes
/// every third level, its radius three cells at first and four later. The moves were tuned with
/// validate so the bot wins nearly every game early on and has fewer moves to spare later.
/// </summary>
public static class ShippedRecipes
{
    private static LevelRecipe V(int n, Outline o, Colouring k, int rows, int colours, int moves, double random, params (BallColor, int)[] specials) =>
        new(n, ModeGame.Vertical, o, k, rows, colours, moves, random, specials);

    private static LevelRecipe R(int n, Outline o, Colouring k, int radius, int colours, int moves, double random, params (BallColor, int)[] specials) =>
        new(n, ModeGame.Rounded, o, k, radius, colours, moves, random, specials);

    public static IReadOnlyList<LevelRecipe> All { get; } =
    [
        V(37, Full, Bands, 7, 3, 22, 0.15, (fire, 2), (thunder, 1)),
        R(38, Full, Bands, 3, 3, 18, 0.10, (plus3, 2)),
        V(39, Funnel, Stripes, 8, 3, 20, 0.20, (fire, 2), (stone, 2)),
        V(40, Arch, Chevrons, 8, 4, 16, 0.20, (thunder, 2), (plus3, 1)),
        R(41, Full, Slices, 3, 3, 19, 0.15, (fire, 2)),
        V(42, Pillars, Blocks, 8, 4, 20, 0.20, (water, 2), (fire, 1)),
        V(43, Diamond, Bands, 9, 4, 17, 0.25, (stone, 2), (thunder, 2)),
        R(44, Petals, Chevrons, 3, 4, 25, 0.15, (water, 2)),
        V(45, Zigzag, Slices, 8, 4, 24, 0.25, (plus3, 2), (stone, 2)),
        V(46, Full, Stripes, 9, 4, 22, 0.25, (fire, 2), (water, 2), (stone, 1)),
        R(47, Full, Blocks, 4, 4, 25, 0.15, (thunder, 2), (plus3, 1)),
        V(48, Funnel, Chevrons, 9, 4, 20, 0.30, (thunder, 1), (stone, 3)),
        V(49, Arch, Blocks, 9, 4, 24, 0.30, (fire, 2), (plus3, 2), (water, 2)),
        R(50, Petals, Bands, 4, 4, 18, 0.20, (stone, 2), (fire, 2)),
        V(51, Pillars, Stripes, 10, 4, 22, 0.30, (water, 3), (thunder, 2)),
        V(52, Diamond, Slices, 10, 5, 23, 0.25, (fire, 2), (plus3, 2)),
        R(53, Full, Chevrons, 4, 4, 25, 0.20, (water, 2), (plus3, 2)),
        V(54, Zigzag, Bands, 10, 5, 15, 0.30, (stone, 4), (fire, 2)),
        V(55, Full, Blocks, 10, 5, 30, 0.30, (thunder, 2), (water, 2), (plus3, 1)),
        R(56, Full, Slices, 4, 5, 19, 0.15, (fire, 2), (thunder, 1)),
        V(57, Funnel, Bands, 10, 5, 12, 0.35, (stone, 3), (water, 2)),
        V(58, Arch, Stripes, 10, 5, 24, 0.35, (fire, 1), (thunder, 1), (plus3, 2), (stone, 2)),
        R(59, Petals, Blocks, 4, 5, 22, 0.20, (stone, 2), (water, 2)),
        V(60, Pillars, Chevrons, 11, 5, 28, 0.35, (fire, 2), (stone, 3)),
        V(61, Diamond, Blocks, 11, 5, 23, 0.35, (thunder, 2), (water, 3)),
        R(62, Full, Bands, 4, 5, 25, 0.25, (plus3, 1), (stone, 3)),
        V(63, Zigzag, Stripes, 11, 5, 29, 0.40, (water, 2), (stone, 4), (plus3, 1)),
        V(64, Full, Slices, 11, 5, 37, 0.40, (fire, 2), (thunder, 2), (stone, 2)),
        R(65, Full, Chevrons, 4, 5, 23, 0.25, (water, 3), (fire, 1)),
        V(66, Funnel, Blocks, 11, 5, 21, 0.40, (stone, 5), (thunder, 1)),
        V(67, Arch, Bands, 11, 5, 19, 0.40, (water, 4), (plus3, 1)),
        R(68, Petals, Slices, 4, 5, 15, 0.25, (stone, 2), (thunder, 2)),
        V(69, Pillars, Stripes, 12, 5, 24, 0.45, (fire, 2), (water, 2), (stone, 3)),
        V(70, Diamond, Chevrons, 12, 5, 28, 0.45, (thunder, 1), (stone, 5)),
        R(71, Full, Blocks, 4, 5, 30, 0.30, (fire, 2), (water, 2), (stone, 1)),
        V(72, Zigzag, Blocks, 12, 5, 26, 0.45, (plus3, 2), (water, 3), (stone, 3)),
        V(73, Full, Bands, 12, 5, 35, 0.45, (fire, 1), (thunder, 1), (stone, 4)),
        R(74, Full, Slices, 4, 5, 13, 0.30, (stone, 3), (plus3, 1)),
        V(75, Funnel, Stripes, 12, 5, 19, 0.50, (water, 4), (stone, 3)),
        V(76, Arch, Chevrons, 12, 5, 27, 0.50, (fire, 2), (stone, 5)),
        R(77, Petals, Chevrons, 4, 5, 23, 0.30, (water, 2), (stone, 2), (thunder, 1)),
        V(78, Pillars, Slices, 12, 5, 34, 0.50, (thunder, 2), (water, 3), (stone, 3)),
        V(79, Diamond, Bands, 12, 5, 21, 0.50, (fire, 1), (plus3, 1), (water, 2), (stone, 5)),
        R(80, Full, Bands, 4, 5, 34, 0.35, (fire, 1), (water, 2), (stone, 3)),
    ];
}
