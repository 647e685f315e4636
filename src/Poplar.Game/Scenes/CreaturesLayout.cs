using System.Numerics;
using Poplar.Engine.Drawing;

namespace Poplar.Game.Scenes;

/// <summary>
/// Authored values of the creatures, pots and effects of the game scene: where the pots stand and
/// what they pay, the sizes and speeds of the looks, the pool sizes and the landing points of the
/// falling characters. The playfield is 5.625 × 10 world units around the origin.
/// </summary>
public static class CreaturesLayout
{
    /// <summary>
    /// Physics layer of bugs and pots: they meet falling bubbles only, so they never deflect a shot.
    /// Not layer 14: the rounded board's border check pops every board bubble found there.
    /// </summary>
    public const int CreatureLayer = 15;

    /// <summary>Sorting order of creatures above the board bubbles.</summary>
    public const int CreatureOrder = 20;

    // ---- pots -----------------------------------------------------------------------------
    /// <summary>The pots along the bottom edge; their catching boxes touch, so no falling bubble slips between.</summary>
    public static readonly Vector3[] PotPositions =
    [
        new(-2.1f, -4.85f, 0f),
        new(-0.7f, -4.85f, 0f),
        new(0.7f, -4.85f, 0f),
        new(2.1f, -4.85f, 0f),
    ];

    /// <summary>Points per caught bubble; the two middle pots are hot ones and pay more.</summary>
    public static readonly int[] PotScores = [50, 100, 100, 50];
    public static readonly bool[] PotIsHot = [false, true, true, false];

    public const float PotScale = 0.9f;

    /// <summary>The catching box in the pot's own units: as wide as the spacing of the pots.</summary>
    public static readonly Vector2 PotBoxSize = new(1.4f / PotScale, 0.9f);
    public static readonly Vector2 PotBoxOffset = new(0f, 0.05f);

    /// <summary>The score label on the pot's cream band.</summary>
    public static readonly Vector3 PotLabelLocalPosition = new(0f, -0.1f, 0f);
    public const float PotLabelSize = 0.3f;
    public static readonly Rgba PotLabelColor = Rgba.FromHex(0x6B3A1E);

    /// <summary>The splash stands over the pot's mouth.</summary>
    public static readonly Vector3 SplashOffset = new(0f, 0.45f, -1f);
    public const float SplashScale = 0.9f;
    public const float SplashFrameRate = 14f;

    // ---- bugs -----------------------------------------------------------------------------
    public const float BugScale = 0.55f;
    public const float BugFrameRate = 10f;

    // ---- effects --------------------------------------------------------------------------
    public const string BubbleBurstTemplate = "Particles/BubbleBurst";
    public const string ChainBurstTemplate = "Particles/ChainBurst";

    /// <summary>Copies in the bubble burst pool (a large pop bursts many at once) and the chain burst pool.</summary>
    public const int BubbleBurstPool = 24;
    public const int ChainBurstPool = 8;

    public const int BurstParticles = 10;
    public const float BurstLifetime = 0.45f;
    public static readonly Rgba BurstColor = Rgba.FromHex(0xFFF4C8);
    public static readonly Rgba ChainColor = Rgba.FromHex(0xC9CED8);

    /// <summary>The horizontal thunder flash waits off the playfield until it is used.</summary>
    public static readonly Vector3 ThunderParkedPosition = new(-10f, 0f, 0f);
    public static readonly Rgba ThunderColor = Rgba.FromHex(0xBFF4FF);

    // ---- rain -------------------------------------------------------------------------------
    /// <summary>The overlay is a grid of tiles, each scrolling a rain streak; neighbouring tiles run at other speeds.</summary>
    public const int RainColumns = 10;
    public const int RainRows = 7;

    /// <summary>One tile in canvas units (the canvas is 1080 units wide): a streak's own shape, larger.</summary>
    public static readonly Vector2 RainTileSize = new(16f, 128f);
    public static readonly float[] RainSpeeds = [1.1f, 0.8f, 1.3f, 0.95f];
    public const float RainOpacity = 0.55f;

    /// <summary>Sort order of the rain's own canvas: above the board, under the windows.</summary>
    public const int RainCanvasOrder = -5;

    // ---- butterflies and falling characters ------------------------------------------------------
    public const string ButterflyTemplate = "Prefabs/Butterfly";
    public const float ButterflyScale = 0.6f;
    public const float ButterflyRadius = 0.35f;
    public const float ButterflyFrameRate = 12f;

    public const string CharacterFallTemplate = "Prefabs/CharacterFall";

    /// <summary>The falling character's two looks within it: the character skeleton at this scale.</summary>
    public const float CharacterLookScale = 0.42f;

    /// <summary>How fast a freed panda drifts down to its landing point (world units a second), and its pull of gravity.</summary>
    public const float CharacterFallSpeed = 1.6f, CharacterGravityShare = 0.1f;

    // ---- baby pandas ----------------------------------------------------------------------------
    /// <summary>The baby pandas of panda levels sit in their leaves in the outer pots, peeking over the rims.</summary>
    public static readonly Vector3[] BabyPositions =
    [
        new(-2.35f, -4.76f, 0f),
        new(2.35f, -4.76f, 0f),
    ];

    /// <summary>The baby (the character skeleton) and its leaf, and the sleeper's place inside the leaf.</summary>
    public const float BabyScale = 0.27f, BabyLeafScale = 0.34f;
    public static readonly Vector3 BabySleeperOffset = new(0f, -0.12f, 0f);

    /// <summary>Sorting order of the babies: behind the pots they sit in.</summary>
    public const int BabyOrder = -20;

    /// <summary>Where freed characters come to rest, with their scale and sorting order.</summary>
    public static readonly (Vector3 Point, Vector2 Scale, int Order)[] CharacterLandings =
    [
        (new(-1.5f, -3.55f, 0f), new(0.7f, 0.7f), 30),
        (new(1.5f, -3.55f, 0f), new(0.7f, 0.7f), 31),
        (new(0.9f, -3.7f, 0f), new(0.6f, 0.6f), 32),
    ];
}
