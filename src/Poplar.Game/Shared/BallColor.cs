namespace Poplar.Game;

/// <summary>
/// The kind of a bubble. Level files hold these numbers; 0 (and any negative number) in a layout
/// is an empty cell and has no kind. The five plain colours are 1..5.
/// </summary>
public enum BallColor
{
    blue = 1,
    green = 2,
    red = 3,
    violet = 4,
    yellow = 5,
    /// <summary>A plain colour drawn from the level's colour set when the bubble is made.</summary>
    random = 6,
    /// <summary>The centre bubble of a rounded level.</summary>
    centerball = 7,
    bluepanda = 8,
    greenpanda = 9,
    redpanda = 10,
    violetpanda = 11,
    yellowpanda = 12,
    largepanda = 13,
    bluekey = 14,
    greenkey = 15,
    redkey = 16,
    violetkey = 17,
    yellowkey = 18,
    largekey = 19,
    stone = 20,
    bluechain = 21,
    greenchain = 22,
    redchain = 23,
    violetchain = 24,
    yellowchain = 25,
    bluespider = 26,
    greenspider = 27,
    redspider = 28,
    violetspider = 29,
    yellowspider = 30,
    plus3 = 31,
    fire = 32,
    thunder = 33,
    water = 34,
    spider = 35,
}
