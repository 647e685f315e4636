using System.Collections;
using System.Numerics;
using Poplar.Engine.Audio;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;

namespace Poplar.Game.Play;

/// <summary>
/// The play controller: runs a level once the board stands. It holds the level's running numbers
/// (target counter, score, combo, stars), the colours still on the board, the launcher cells and
/// the playfield limits, and each frame it starts the match test, the fall check, the win and the
/// lose check. It sits on the main camera; <see cref="Instance"/> is the current one.
/// The behaviour is split by concern over the partial files mainscript.*.cs.
/// </summary>
public sealed partial class mainscript : Component
{
    /// <summary>A landing point of falling characters.</summary>
    public sealed class PointCharacterFall
    {
        public SceneObject? point;
        public Vector2 scale;
        public int layer;
    }

    /// <summary>The level being played.</summary>
    public int currentLevel;

    /// <summary>The current controller.</summary>
    public static mainscript? Instance { get => GameContext.Current.PlayController; set => GameContext.Current.PlayController = value; }

    /// <summary>Shots in a row that made no group of three; nothing reads it.</summary>
    public int bounceCounter;

    /// <summary>A fired bubble waiting for its match test; consumed by the per-frame step.</summary>
    public SceneObject? checkBall;

    /// <summary>The level's score.</summary>
    public static int score { get => GameContext.Current.Score; set => GameContext.Current.Score = value; }

    /// <summary>Set to 1 when the controller is created; nothing advances it.</summary>
    public static int stage { get => GameContext.Current.Stage; set => GameContext.Current.Stage = value; }

    /// <summary>Working counter and list of a bubble's group search; reset by the fall check.</summary>
    public int arraycounter;
    public List<SceneObject> controlArray = new();

    public bool destringAloneBall;

    /// <summary>Set while the board is being pushed (arcade drop, push-up).</summary>
    public bool dropingDown;

    /// <summary>Time at which the arcade occupancy scan runs; 0 means none pending.</summary>
    public float dropDownTime;

    /// <summary>Copied into each bubble and butterfly when it starts; nothing sets it.</summary>
    public bool isPaused;

    /// <summary>Mutes the controller's own audio source.</summary>
    public bool noSound;

    /// <summary>Copied into each bubble when it starts and read by the launcher; true blocks firing.</summary>
    public bool gameOver;

    /// <summary>Arcade drop mode: a new row of bubbles every 10 s.</summary>
    public bool arcadeMode;

    /// <summary>Playfield limits, copied into each bubble when it starts.</summary>
    public float bottomBorder, topBorder, leftBorder, rightBorder, gameOverBorder;

    /// <summary>Time of the next arcade drop.</summary>
    public float ArcadedropDownTime;

    public bool hd;
    public SceneObject? Fade;
    public int highScore;
    public SoundData? pops, click, levelBells;
    public float appearLevelTime;

    /// <summary>The launcher cell, the "boxFirst" cell and the next-bubble cell.</summary>
    public SceneObject? boxCatapult, boxFirst, boxSecond;

    /// <summary>The electric vine.</summary>
    public SceneObject? ElectricLiana;

    public Template? BonusLiana, BonusScore;

    public static bool ElectricBoost { get => GameContext.Current.ElectricBoost; set => GameContext.Current.ElectricBoost = value; }

    public bool BonusLianaCounter;

    /// <summary>The control lock shared with the launcher and the aim line.</summary>
    public static bool StopControl { get => GameContext.Current.StopControl; set => GameContext.Current.StopControl = value; }

    public SceneObject? finger, BoostChanging;

    /// <summary>The board builder, found on "Creator" at creation.</summary>
    public Board.creatorBall? creatorBall;

    public SceneObject? GameOverBorderObject;

    /// <summary>The top border; the group search reads its position.</summary>
    public SceneObject? TopBorder;

    /// <summary>The parent of the board bubbles ("-Ball").</summary>
    public Transform? Balls;

    /// <summary>Working table of the hit animation; emptied at creation.</summary>
    public Hashtable animTable = new();

    /// <summary>Where the last bubble came to rest; combo bugs start there.</summary>
    public static Vector3 lastBall { get => GameContext.Current.LastBall; set => GameContext.Current.LastBall = value; }

    /// <summary>Shown while the combo is 6 or more.</summary>
    public SceneObject? rainEffect;

    /// <summary>The booster armed for the current shot.</summary>
    public BoostType boostType = BoostType.None;

    public Template? scoreTemplate;

    /// <summary>The bubbles of the last popped group.</summary>
    public List<SceneObject> ObjectDestroy = new();

    public List<SceneObject> scores = new();

    /// <summary>Template and landing points of the falling characters.</summary>
    public Template? characterFallTemplate;
    public List<PointCharacterFall> pointCharacterFalls = new();

    /// <summary>Pot score multiplier, 1 or 2.</summary>
    public static int doubleScore { get => GameContext.Current.DoubleScore; set => GameContext.Current.DoubleScore = value; }

    /// <summary>Number of targets of the level.</summary>
    public int TotalTargets;

    /// <summary>Counters that limit overlapping bug and pot sounds.</summary>
    public int bugSounds, potSounds;

    /// <summary>The colours in play: keys 0, 1, 2 … in board-list order.</summary>
    public static Dictionary<int, BallColor> colorsDict => GameContext.Current.ColoursInPlay;

    public ball? ballRounded;

    /// <summary>Backing field of <see cref="ComboCount"/>.</summary>
    public int _ComboCount;

    /// <summary>The floating score label.</summary>
    public Template? popupScore;

    /// <summary>Targets reached so far.</summary>
    public int TargetCounter;

    /// <summary>Star markers on the score bar (four entries; index 2 is left alone).</summary>
    public SceneObject?[] starsObject = Array.Empty<SceneObject?>();

    /// <summary>Stars earned so far (0..3).</summary>
    public int stars;

    /// <summary>Praise shown on large pops.</summary>
    public SceneObject? perfect;

    /// <summary>Booster effect objects read by the special bubbles.</summary>
    public SceneObject?[] boosts = Array.Empty<SceneObject?>();

    public SceneObject?[]? locksBoosts;
    public int stageTemp;
    public bool checkGameOver;

    /// <summary>The centre bubble of a rounded level.</summary>
    public ball? centerBall;

    /// <summary>Working lists of the fall check and the group search; the bubbles add the top anchors.</summary>
    public List<ball> connectedBalls = new(), colorBalls = new(), topBorderBalls = new();

    /// <summary>The level's score; writing it does not touch the score text.</summary>
    public static int Score
    {
        get => score;
        set => score = value;
    }

    /// <summary><see cref="TargetCounter"/>.</summary>
    public int TargetCounter1
    {
        get => TargetCounter;
        set => TargetCounter = value;
    }

    /// <summary>The score bar on the play screen; its fill follows score / star3.</summary>
    public ScoreBar? scoreBar;

    /// <summary>Stops every timed routine of the controller.</summary>
    public void StopAllCoroutine() => StopAllRoutines();
}
