namespace Poplar.Game.Art;

/// <summary>
/// Names of every painted sprite. Bubble looks follow the rule "ball_" + the kind's name, so a kind's
/// sprite can be found from its name alone.
/// </summary>
public static class ArtNames
{
    /// <summary>Side of a bubble picture in pixels; one board cell.</summary>
    public const int BubblePixels = 128;

    public const string BallPrefix = "ball_";

    // Plain bubbles, in the order of the kinds 1..5.
    public const string BallBlue = "ball_blue";
    public const string BallGreen = "ball_green";
    public const string BallRed = "ball_red";
    public const string BallViolet = "ball_violet";
    public const string BallYellow = "ball_yellow";

    // Big single-picture kinds and obstacles.
    public const string BallCenterBall = "ball_centerball";
    public const string BallLargePanda = "ball_largepanda";
    public const string BallLargeKey = "ball_largekey";
    public const string BallStone = "ball_stone";

    // Special bubbles.
    public const string BallPlus3 = "ball_plus3";
    public const string BallFire = "ball_fire";
    public const string BallThunder = "ball_thunder";
    public const string BallWater = "ball_water";
    /// <summary>The webbed silver look a spider gives to the bubbles next to it.</summary>
    public const string BallSpider = "ball_spider";
    public const string SilverBall = BallSpider;

    // Turning wheels of the special bubbles.
    public const string Plus3Wheel = "wheel_plus3";
    public const string FireWheel = "wheel_fire";
    /// <summary>The turning spark ring of the thunder bubble (shown at 0.7 scale).</summary>
    public const string ThunderWheel1 = "wheel_thunder1";
    /// <summary>The still halo behind the thunder bubble.</summary>
    public const string ThunderWheel2 = "wheel_thunder2";

    // Decorations drawn over a coloured bubble (same size as a bubble).
    public const string SmallPanda = "deco_small_panda";
    public const string SmallKey = "deco_small_key";
    public const string Chain = "deco_chain";
    public const string SmallSpider = "deco_small_spider";
    /// <summary>The key as it flies off a freed bubble.</summary>
    public const string SmallKeyFly = "key_small_fly";
    public const string LargeKeyFly = "key_large_fly";

    /// <summary>Idle frames of the large panda: eyes open, half shut, shut (then back).</summary>
    public static readonly string[] LargePandaFrames = ["panda_large_0", "panda_large_1", "panda_large_2", "panda_large_1"];
    public const string LargePandaFrame0 = "panda_large_0";
    public const string LargePandaFrame1 = "panda_large_1";
    public const string LargePandaFrame2 = "panda_large_2";

    // Boosters as they sit in the launcher.
    public const string BoosterRainbow = "booster_rainbow";
    public const string BoosterBomb = "booster_bomb";
    public const string BoosterThunderH = "booster_thunder_h";
    public const string BoosterThunderV = "booster_thunder_v";
    public const string BoosterPlus5 = "booster_plus5";

    /// <summary>Frames of the bomb burst, played 0.02 s apart.</summary>
    public static readonly string[] BombBurstFrames = ["bomb_burst_0", "bomb_burst_1", "bomb_burst_2", "bomb_burst_3", "bomb_burst_4", "bomb_burst_5"];

    /// <summary>The extra-move token that flies from the board into the launcher.</summary>
    public const string PlusBall = "plus_ball";

    // Aiming and launching.
    public const string AimDot = "aim_dot";
    public const string GhostBall = "ghost_ball";
    /// <summary>Launcher base; its pivot is the centre of the hub the head turns on.</summary>
    public const string LauncherBase = "launcher_base";
    /// <summary>Launcher head (barrel pointing up); its pivot is the point it turns about.</summary>
    public const string LauncherHead = "launcher_head";
    public const string SwapButton = "swap_button";

    // Creatures and effects.
    public const string TargetStar = "target_star";
    public static readonly string[] BugFrames = ["bug_0", "bug_1", "bug_2"];
    /// <summary>Pot: the cream band across the middle is where its score label goes.</summary>
    public const string Pot = "pot";
    public const string PotHot = "pot_hot";
    public const string Splash = "splash";
    public const string BurstParticle = "particle_burst";
    public const string ChainParticle = "particle_chain";
    public const string RainStreak = "rain_streak";
    public static readonly string[] ButterflyFrames = ["butterfly_0", "butterfly_1"];

    // Board.
    public const string Background = "board_background";
    /// <summary>The play screen's other backdrops: levels 6–10, 11–15 and 16–20 (and so on every 20).</summary>
    public const string BackgroundSunny = "board_background_sunny";
    public const string BackgroundMint = "board_background_mint";
    public const string BackgroundDusk = "board_background_dusk";
    public static readonly string[] Backgrounds = [Background, BackgroundSunny, BackgroundMint, BackgroundDusk];
    /// <summary>Side wall strip, tiles vertically (period 256 px).</summary>
    public const string WallSide = "wall_side";
    /// <summary>Top border strip, tiles horizontally (period 256 px).</summary>
    public const string WallTop = "wall_top";

    // Interface.
    public const string Panel = "ui_panel";
    public const string Button = "ui_button";
    public const string ButtonPressed = "ui_button_pressed";
    public const string StarEmpty = "icon_star_empty";
    public const string StarFull = "icon_star_full";
    public const string ScoreBarFrame = "score_bar_frame";
    public const string ScoreBarFill = "score_bar_fill";
    public const string Gem = "icon_gem";
    public const string Heart = "icon_heart";
    public const string Pause = "icon_pause";
    public const string Close = "icon_close";
    /// <summary>The switched-off look of a button (sound and music switches).</summary>
    public const string ButtonOff = "ui_button_off";
    /// <summary>The ribbon a window's title sits on; its ends stay whole when it stretches.</summary>
    public const string Ribbon = "ui_ribbon";
    /// <summary>The bonus stage's gift box.</summary>
    public const string Gift = "icon_gift";

    // Level map.
    /// <summary>The map's themed backgrounds, from the bottom of the path up.</summary>
    public const string MapMeadow = "map_meadow";
    public const string MapBeach = "map_beach";
    public const string MapForest = "map_forest";
    public const string MapSnow = "map_snow";
    public static readonly string[] MapBackgrounds = [MapMeadow, MapBeach, MapForest, MapSnow];
    public const string MapNode = "map_node";
    public const string MapNodeLocked = "map_node_locked";
    public const string MapLock = "map_lock";
    public const string MapAvatar = "map_avatar";
    public const string MapPathDot = "map_path_dot";

    /// <summary>The plain bubble of colour kind 1..5 (blue, green, red, violet, yellow).</summary>
    public static string PlainBall(int kind) => kind switch
    {
        1 => BallBlue,
        2 => BallGreen,
        3 => BallRed,
        4 => BallViolet,
        5 => BallYellow,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "plain colours are 1..5"),
    };

    public static readonly string[] PlainBalls = [BallBlue, BallGreen, BallRed, BallViolet, BallYellow];
}
