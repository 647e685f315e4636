using Poplar.Engine.Audio;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Meta;

namespace Poplar.Game.Play;

// Creation, first-active and per-frame steps of the play controller.
public sealed partial class mainscript
{
    /// <summary>Volume of the controller's own sound source when it is not muted.</summary>
    public const float OwnSoundVolume = 0.5f;

    /// <summary>Seconds between two arcade drops, and from a drop to its occupancy scan.</summary>
    public const float ArcadeDropInterval = 10f, ArcadeScanDelay = 0.2f;

    /// <summary>The controller's own sound source (muted by "noSound").</summary>
    public AudioSource? audioSource;

    protected override void Awake()
    {
        Instance = this;
        LevelCounter.levelsCounted++;
        if (PlayerInventory.Instance == null) AddComponent<PlayerInventory>();
        var settings = Runtime.Settings;
        currentLevel = settings.GetInt(SettingsKeys.OpenLevel, SettingsKeys.OpenLevelPlayDefault);
        stage = 1;
        StopControl = false;
        animTable.Clear();

        var music = Runtime.Find("Music");
        var musicSource = music != null ? music.GetComponent<AudioSource>() : null;
        if (musicSource != null) musicSource.Volume = settings.GetFloat(SettingsKeys.Music, SettingsKeys.MusicDefault);
        var player = SoundBase.Instance;
        if (player != null && player.Audio != null) player.Audio.Volume = settings.GetFloat(SettingsKeys.Sound, SettingsKeys.SoundDefault);

        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) audioSource = AddComponent<AudioSource>();

        var creator = Runtime.Find("Creator");
        creatorBall = creator != null ? creator.GetComponent<creatorBall>() : null;
    }

    protected override void Start()
    {
        score = 0;
        if (Runtime.Settings.GetInt(SettingsKeys.NoSound, 0) == 1) noSound = true;
        var state = GamePlay.Instance;
        if (state != null) state.GameStatus = GameState.Playing;
        if (LevelData.mode == ModeGame.Rounded && creatorBall != null)
        {
            foreach (var b in creatorBall.CreatedBalls)
            {
                if (b != null && b.SceneObject.Tag == "centerball")
                {
                    centerBall = b;
                    break;
                }
            }
        }
        TextManager.SetText("Scores", "0");
    }

    protected override void Update()
    {
        if (audioSource != null) audioSource.Volume = noSound ? 0f : OwnSoundVolume;

        var status = GamePlay.Status;
        if (checkBall != null && (status == GameState.Playing || status == GameState.WaitForTarget2))
        {
            var shot = checkBall.GetComponent<ball>();
            checkBall = null;
            if (shot != null) shot.checkNearestColor();
        }

        if (creatorBall != null && creatorBall.ballDestroy == BallDestroyType.Wait)
        {
            destroyAloneBall();
            creatorBall.ballDestroy = BallDestroyType.None;
        }

        float now = Time.Time;
        if (arcadeMode && now > ArcadedropDownTime && GamePlay.Status == GameState.Playing)
        {
            bounceCounter = 0;
            ArcadedropDownTime = now + ArcadeDropInterval;
            dropDownTime = now + ArcadeScanDelay;
            dropDown();
        }
        if (dropDownTime != 0 && now > dropDownTime)
        {
            dropDownTime = 0;
            StartRoutine(getBallsForMesh());
        }

        if (TargetCounter >= TotalTargets)
        {
            // The win sequence itself holds ShowAdAfterWin for its last 0.1 s and then puts Win back;
            // entering Win again during that hold would stop the sequence before it ends.
            var holder = GamePlay.Instance;
            if (holder != null && holder.GameStatus != GameState.ShowAdAfterWin) holder.GameStatus = GameState.Win;
        }

        if (!Grid.stillHaveBalls && LevelData.limitAmountDisplay <= 0) StartRoutine(GameOverRoutine());

        if (scoreBar != null) scoreBar.SetFill(ScoreBarFill(score, LevelData.star3));
        SetStarComplete();
    }

    /// <summary>The score bar's fill: the score over the three-star threshold (full when there is no threshold).</summary>
    public static float ScoreBarFill(int score, int star3) => star3 > 0 ? (float)score / star3 : 1f;
}
