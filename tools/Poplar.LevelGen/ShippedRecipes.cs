/*
 * Holds the table of generated levels that the command line's write, stars and show commands work
 * from. Four small private helpers each fix the game mode and turn one row of arguments into a
 * LevelRecipe; the rows are gathered into a list once, when the class is first used, and the same
 * recipes are handed out from then on. A recipe is a description, not a board: LevelGenerator
 * turns it into level text, and its Number picks the file that text is written to. The static
 * usings let a row name outlines, colourings and bubble kinds without their enum's name.
 */
using Poplar.Game;
using static Poplar.Game.BallColor;
using static Poplar.LevelGen.Colouring;
using static Poplar.LevelGen.Outline;

namespace Poplar.LevelGen;

/// <summary>
/// The generated shipped levels, in play order; the levels between them are drawn by hand (the
/// first panda, key, chain and spider levels among them). Vertical boards grow from seven rows to
/// twelve and from three colours to five, with more of them left to the random draw; the helpers
/// (fire, thunder, plus-three) grow scarcer while stones and water grow commoner. A turning board
/// comes every sixth level or so, its radius three cells at first and four later; panda and key
/// levels take turns every fourth level from 50, with more pandas (keys) and more chains, spiders
/// and stones as they go. A level moved in the order keeps its design seed, so its layout stays
/// the same. The moves were tuned with validate so the bot wins nearly every game early on and
/// has fewer moves to spare later.
/// </summary>
public static class ShippedRecipes
{
    /// <summary>
    /// Rows, colours and moves are three ints side by side, so swapping two of them still compiles;
    /// V(38, Full, Bands, 7, 3, 22, 0.15, ...) means seven rows, three colours, 22 moves and 15% of
    /// the plain bubbles left to the draw. The recipe starts with DesignSeed equal to n, and a
    /// "with" after the call replaces it: level 42 is written to 42.txt but designed from seed 39.
    /// Dropping that "with" would seed the design with 42 and could change the layout.
    /// </summary>
    private static LevelRecipe V(int n, Outline o, Colouring k, int rows, int colours, int moves, double random, params (BallColor, int)[] specials) =>
        new(n, ModeGame.Vertical, o, k, rows, colours, moves, random, specials);

    /// <summary>
    /// The fourth argument here is a radius in cells, not a row count, and must stay within
    /// LevelRecipe.MaxRadius (4); nothing in this helper checks it. The outline is read for a
    /// turning board, so rows use Full or Petals, and the colourings take their turning sense:
    /// R(51, Petals, Chevrons, 3, ...) asks for a petalled disc of radius 3 coloured in a spiral.
    /// </summary>
    private static LevelRecipe R(int n, Outline o, Colouring k, int radius, int colours, int moves, double random, params (BallColor, int)[] specials) =>
        new(n, ModeGame.Rounded, o, k, radius, colours, moves, random, specials);

    /// <summary>
    /// The pandas are the level's targets, and this helper does not add them, so a row has to list
    /// them among its specials. A bluepanda takes the colour of the cell it lands on, while
    /// largepanda is placed as it is: level 74 lists four of the first and one of the second, five
    /// targets in all.
    /// </summary>
    private static LevelRecipe A(int n, Outline o, Colouring k, int rows, int colours, int moves, double random, params (BallColor, int)[] specials) =>
        new(n, ModeGame.Animals, o, k, rows, colours, moves, random, specials);

    /// <summary>
    /// Keys must be listed in the specials just as pandas are for an Animals level, since a row
    /// without them still compiles but leaves the level no target. Level 86, with four bluekey and
    /// one largekey, has five; its stones are obstacles and do not count.
    /// </summary>
    private static LevelRecipe K(int n, Outline o, Colouring k, int rows, int colours, int moves, double random, params (BallColor, int)[] specials) =>
        new(n, ModeGame.Key, o, k, rows, colours, moves, random, specials);

    /// <summary>
    /// Numbers must be unique: with a duplicate, write would leave the later row in the file while
    /// show prints the earlier one. Design seeds may repeat; level 50 uses 50 by default and level
    /// 63 sets it. The panda and key rows rely on that default, so renumbering one needs a "with"
    /// holding its old number to keep its layout, whereas the other rows already carry a seed.
    /// After editing a row, run write, then stars with fresh validate output, because write keeps
    /// the STARS line already in the file. Removing a row does not delete its level file.
    /// </summary>
    public static IReadOnlyList<LevelRecipe> All { get; } =
    [
        V(38, Full, Bands, 7, 3, 22, 0.15, (fire, 2), (thunder, 1)) with { DesignSeed = 37 },
        R(40, Full, Bands, 3, 3, 18, 0.10, (plus3, 2)) with { DesignSeed = 38 },
        V(42, Funnel, Stripes, 8, 3, 20, 0.20, (fire, 2), (stone, 2)) with { DesignSeed = 39 },
        V(44, Arch, Chevrons, 8, 4, 16, 0.20, (thunder, 2), (plus3, 1)) with { DesignSeed = 40 },
        R(46, Full, Slices, 3, 3, 19, 0.15, (fire, 2)) with { DesignSeed = 41 },
        V(47, Pillars, Blocks, 8, 4, 20, 0.20, (water, 2), (fire, 1)) with { DesignSeed = 42 },
        V(49, Diamond, Bands, 9, 4, 17, 0.25, (stone, 2), (thunder, 2)) with { DesignSeed = 43 },
        A(50, Full, Bands, 8, 4, 20, 0.20, (bluepanda, 3)),
        R(51, Petals, Chevrons, 3, 4, 25, 0.15, (water, 2)) with { DesignSeed = 44 },
        V(53, Zigzag, Slices, 8, 4, 24, 0.25, (plus3, 2), (stone, 2), (spider, 2)) with { DesignSeed = 45 },
        K(54, Arch, Stripes, 8, 4, 17, 0.20, (bluekey, 3)),
        V(55, Full, Stripes, 9, 4, 22, 0.25, (fire, 2), (water, 2), (stone, 1)) with { DesignSeed = 46 },
        R(57, Full, Blocks, 4, 4, 25, 0.15, (thunder, 2), (plus3, 1)) with { DesignSeed = 47 },
        A(58, Funnel, Chevrons, 9, 4, 21, 0.25, (bluepanda, 4), (fire, 2)),
        V(59, Funnel, Chevrons, 9, 4, 20, 0.30, (thunder, 1), (stone, 3)) with { DesignSeed = 48 },
        V(61, Arch, Blocks, 9, 4, 24, 0.30, (fire, 2), (plus3, 2), (water, 2)) with { DesignSeed = 49 },
        K(62, Pillars, Blocks, 9, 4, 20, 0.25, (bluekey, 4), (thunder, 2)),
        R(63, Petals, Bands, 4, 4, 18, 0.20, (stone, 2), (fire, 2)) with { DesignSeed = 50 },
        V(65, Pillars, Stripes, 10, 4, 22, 0.30, (water, 3), (thunder, 2), (spider, 2)) with { DesignSeed = 51 },
        A(66, Diamond, Stripes, 9, 4, 17, 0.25, (bluepanda, 4), (bluechain, 2)),
        V(67, Diamond, Slices, 10, 5, 23, 0.25, (fire, 2), (plus3, 2)) with { DesignSeed = 52 },
        R(69, Full, Chevrons, 4, 4, 25, 0.20, (water, 2), (plus3, 2)) with { DesignSeed = 53 },
        K(70, Zigzag, Bands, 9, 4, 15, 0.25, (bluekey, 4), (water, 2)),
        V(71, Zigzag, Bands, 10, 5, 15, 0.30, (stone, 4), (fire, 2)) with { DesignSeed = 54 },
        V(73, Full, Blocks, 10, 5, 30, 0.30, (thunder, 2), (water, 2), (plus3, 1)) with { DesignSeed = 55 },
        A(74, Full, Slices, 10, 5, 20, 0.30, (bluepanda, 4), (largepanda, 1), (stone, 2)),
        R(75, Full, Slices, 4, 5, 19, 0.15, (fire, 2), (thunder, 1)) with { DesignSeed = 56 },
        V(77, Funnel, Bands, 10, 5, 12, 0.35, (stone, 3), (water, 2), (spider, 2)) with { DesignSeed = 57 },
        K(78, Arch, Chevrons, 10, 5, 17, 0.30, (bluekey, 5), (bluespider, 2)),
        V(79, Arch, Stripes, 10, 5, 24, 0.35, (fire, 1), (thunder, 1), (plus3, 2), (stone, 2)) with { DesignSeed = 58 },
        R(81, Petals, Blocks, 4, 5, 22, 0.20, (stone, 2), (water, 2)) with { DesignSeed = 59 },
        A(82, Pillars, Bands, 10, 5, 18, 0.30, (bluepanda, 5), (plus3, 1), (bluechain, 2)),
        V(83, Pillars, Chevrons, 11, 5, 28, 0.35, (fire, 2), (stone, 3)) with { DesignSeed = 60 },
        V(85, Diamond, Blocks, 11, 5, 23, 0.35, (thunder, 2), (water, 3)) with { DesignSeed = 61 },
        K(86, Diamond, Blocks, 10, 5, 21, 0.30, (bluekey, 4), (largekey, 1), (stone, 2)),
        R(87, Full, Bands, 4, 5, 25, 0.25, (plus3, 1), (stone, 3)) with { DesignSeed = 62 },
        V(89, Zigzag, Stripes, 11, 5, 29, 0.40, (water, 2), (stone, 4), (plus3, 1)) with { DesignSeed = 63 },
        A(90, Zigzag, Stripes, 11, 5, 23, 0.35, (bluepanda, 5), (bluespider, 2), (water, 2)),
        V(91, Full, Slices, 11, 5, 37, 0.40, (fire, 2), (thunder, 2), (stone, 2)) with { DesignSeed = 64 },
        R(93, Full, Chevrons, 4, 5, 23, 0.25, (water, 3), (fire, 1)) with { DesignSeed = 65 },
        K(94, Full, Bands, 11, 5, 30, 0.35, (bluekey, 6), (fire, 1), (bluechain, 2)),
        V(95, Funnel, Blocks, 11, 5, 21, 0.40, (stone, 5), (thunder, 1)) with { DesignSeed = 66 },
        V(97, Arch, Bands, 11, 5, 19, 0.40, (water, 4), (plus3, 1)) with { DesignSeed = 67 },
        A(98, Funnel, Blocks, 11, 5, 16, 0.35, (bluepanda, 6), (stone, 3)),
        R(99, Petals, Slices, 4, 5, 15, 0.25, (stone, 2), (thunder, 2)) with { DesignSeed = 68 },
        V(101, Pillars, Stripes, 12, 5, 24, 0.45, (fire, 2), (water, 2), (stone, 3)) with { DesignSeed = 69 },
        K(102, Pillars, Slices, 11, 5, 28, 0.35, (bluekey, 6), (thunder, 1), (bluespider, 2)),
        V(103, Diamond, Chevrons, 12, 5, 28, 0.45, (thunder, 1), (stone, 5)) with { DesignSeed = 70 },
        R(105, Full, Blocks, 4, 5, 30, 0.30, (fire, 2), (water, 2), (stone, 1)) with { DesignSeed = 71 },
        A(106, Arch, Chevrons, 11, 5, 22, 0.40, (bluepanda, 5), (largepanda, 1), (bluechain, 2), (water, 2)),
        V(107, Zigzag, Blocks, 12, 5, 26, 0.45, (plus3, 2), (water, 3), (stone, 3)) with { DesignSeed = 72 },
        V(109, Full, Bands, 12, 5, 35, 0.45, (fire, 1), (thunder, 1), (stone, 4)) with { DesignSeed = 73 },
        K(110, Zigzag, Blocks, 12, 5, 22, 0.40, (bluekey, 6), (stone, 3), (water, 2)),
        R(111, Full, Slices, 4, 5, 13, 0.30, (stone, 3), (plus3, 1)) with { DesignSeed = 74 },
        V(113, Funnel, Stripes, 12, 5, 19, 0.50, (water, 4), (stone, 3)) with { DesignSeed = 75 },
        A(114, Diamond, Bands, 12, 5, 16, 0.40, (bluepanda, 6), (bluespider, 2), (stone, 2)),
        V(115, Arch, Chevrons, 12, 5, 27, 0.50, (fire, 2), (stone, 5)) with { DesignSeed = 76 },
        R(117, Petals, Chevrons, 4, 5, 23, 0.30, (water, 2), (stone, 2), (thunder, 1)) with { DesignSeed = 77 },
        K(118, Full, Stripes, 12, 5, 16, 0.40, (bluekey, 7), (bluechain, 2), (fire, 1), (yellowspider, 1)),
        V(119, Pillars, Slices, 12, 5, 34, 0.50, (thunder, 2), (water, 3), (stone, 3)) with { DesignSeed = 78 },
        V(121, Diamond, Bands, 12, 5, 21, 0.50, (fire, 1), (plus3, 1), (water, 2), (stone, 5)) with { DesignSeed = 79 },
        A(122, Full, Chevrons, 12, 5, 29, 0.45, (bluepanda, 7), (stone, 3), (bluechain, 2)),
        R(123, Full, Bands, 4, 5, 34, 0.35, (fire, 1), (water, 2), (stone, 3)) with { DesignSeed = 80 },
        K(125, Arch, Slices, 12, 5, 30, 0.45, (bluekey, 7), (largekey, 1), (bluespider, 2)),
    ];
}
