/*
 * Creates the interface around the board and connects it to play in two steps. BuildPlay runs in
 * Build's first phase: it makes sounds, canvas, top bar and windows, and leaves the star markers,
 * score bar and PlayWindows in the GameContext. BuildPlayControllers runs in the second phase,
 * adds the controller to the camera and hands it those markers and that bar. PlayWindows on the
 * canvas is the hub: it has to exist before the window builders, which bind buttons to its methods
 * and return the closed windows for its fields. Small helpers place and style the labels, pictures
 * and buttons.
 */
using System.Numerics;
using Poplar.Engine.Audio;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Meta;
using Poplar.Game.Play;
using Poplar.Game.Sound;
using P = Poplar.Game.Scenes.PlayScreenLayout;

namespace Poplar.Game.Scenes;

// The play screen around the board: labels, sounds, the top bar and the end-of-level windows,
// then the game-state holder and the play controller.
public static partial class GameScene
{
    /// <summary>What the play screen made, for the controllers that are added afterwards.</summary>
    internal sealed class PlayScreen
    {
        /// <summary>
        /// One marker per entry of P.StarMarkerFractions, in that order, each switched off when it
        /// is made.
        /// </summary>
        public required SceneObject[] StarMarkers;
        /// <summary>
        /// The component on the fill picture itself, not on the frame around it.
        /// </summary>
        public required ScoreBar ScoreBar;
        public required PlayWindows Windows;
    }

    /// <summary>The play screen's pause button.</summary>
    public const string PauseName = "Pause";

    static partial void BuildPlay(GameSceneContext scene)
    {
        var rt = scene.Runtime;
        // Made first, so the text manager exists before the labels further down get their
        // TextObject.
        rt.CreateObject("TextManager").AddComponent<TextManager>();

        var sounds = rt.CreateObject("SoundBase");
        // The source goes on before SoundBase, so it is already on the object when that component
        // is added and given its clips.
        sounds.AddComponent<AudioSource>();
        sounds.AddComponent<SoundBase>().UseClips(GameSounds.Shared);

        var musicSource = scene.Music.GetComponent<AudioSource>();
        // Music is only made when there is a source to play it and audio is available. Otherwise
        // the clip stays unset, and the rest of the screen is built all the same.
        if (musicSource != null && rt.Audio.Available)
        {
            musicSource.Loop = true;
            var music = GameSounds.Shared.StartMakingMusic();
            // Checked before reading Result, which would block the scene on an unfinished task and
            // throw on a failed one. A task that failed or was cancelled also takes the else
            // branch.
            if (music.IsCompletedSuccessfully)
            {
                musicSource.Clip = music.Result;
                musicSource.PlayOnAwake = true;
            }
            // The scene does not wait for the music (a level started straight from the window's start):
            // it starts playing once it is made.
            else scene.Music.AddComponent<MusicWhenMade>().made = music;
        }
        // Added whether or not music was made, and whichever branch supplied it, so the object is
        // tied to the music setting in all cases.
        scene.Music.AddComponent<AudioSourceSettingsTrigger>().triggerName = SettingsKeys.Music;

        EventSystem.Ensure(rt);
        var canvas = scene.Canvas.AddComponent<Canvas>();
        canvas.ReferenceResolution = P.ReferenceResolution;
        canvas.MatchWidthOrHeight = P.MatchWidthOrHeight;
        canvas.SortOrder = P.WindowCanvasOrder;
        scene.Canvas.AddComponent<CanvasScaleHelper>();

        var (markers, bar) = BuildTopBar(rt, scene.Canvas);
        BuildBoosterRow(rt, scene.Canvas);
        // Added before the builders below, because they bind button handlers to this instance. Its
        // fields are filled one at a time as the builders return, so a builder must not read a
        // window that is assigned after it.
        var windows = scene.Canvas.AddComponent<PlayWindows>();
        windows.menuComplete = BuildCompleteWindow(rt, scene.Canvas, windows);
        windows.menuPreGameOver = BuildContinueWindow(rt, scene.Canvas, windows);
        windows.menuGameOver = BuildGameOverWindow(rt, scene.Canvas, windows);
        windows.gemsShop = EconomyWindows.GemsShop(rt, scene.Canvas).Shop;
        windows.bonusStage = BuildBonusWindow(rt, scene.Canvas);
        (windows.pauseMenu, windows.restartConfirm) = BuildPauseWindow(rt, scene.Canvas, windows);
        var tutorial = BuildTutorialWindow(rt, scene.Canvas);
        MenuUi.Loader(rt, scene.Canvas);
        var keys = scene.Canvas.AddComponent<BackKey>();
        // The list takes the references as they are now, so this has to come after every window in
        // it has been assigned; a field still unset would go in as null. BuildBonusWindow sets
        // bonusScene before it returns, which is what the null-forgiving mark relies on.
        keys.closable = [windows.restartConfirm, windows.pauseMenu, windows.gemsShop, windows.bonusStage.bonusScene!, tutorial];
        keys.otherwise = windows.OpenPause;
        // Kept in the context because the controller does not exist yet. BuildPlayControllers
        // reads it back in the next phase.
        GameContext.For(rt).PlayScreen = new PlayScreen { StarMarkers = markers, ScoreBar = bar, Windows = windows };
        SaveNotice.Build(rt, scene.Canvas);
    }

    /// <summary>
    /// Runs after BuildPlay and before the board builder is switched on. The controller's link to
    /// that builder is not set here: Build fills it in afterwards if it is still empty.
    /// </summary>
    static partial void BuildPlayControllers(GameSceneContext scene)
    {
        var rt = scene.Runtime;
        // The game-state holder comes before the controller, so it is there from the moment the
        // controller is added.
        rt.CreateObject("GamePlay").AddComponent<GamePlay>();
        var controller = scene.Camera.AddComponent<mainscript>();
        controller.boxCatapult = scene.BoxCatapult;
        controller.boxSecond = scene.BoxSecond;
        controller.boxFirst = scene.BoxFirst;
        controller.TopBorder = scene.TopBorder;
        controller.Balls = scene.Balls.Transform;
        controller.popupScore = rt.Resources.LoadTemplate(P.PopupScoreTemplate);
        // If no play screen was stored, the controller keeps its own values for the stars and the
        // bar, and the rest of its wiring still holds.
        if (GameContext.For(rt).PlayScreen is { } screen)
        {
            controller.starsObject = screen.StarMarkers;
            controller.scoreBar = screen.ScoreBar;
        }
    }

    // ---- sprites ---------------------------------------------------------------------------------

    /// <summary>The painted sprite of that name; none where the runtime has no sprites (headless runs).</summary>
    private static Sprite? PlaySprite(GameRuntime runtime, string name) => GameSprites.Get(runtime, name);

    // ---- building blocks ---------------------------------------------------------------------------

    private static RectTransform Rect(SceneObject o, Vector2 position, Vector2 size, Vector2? anchor = null) =>
        MenuUi.Rect(o, position, size, anchor);

    /// <summary>
    /// Places the object first and then gives it the common caption look with the play screen's
    /// colours. A missing anchor is passed on as null, which leaves the choice to MenuUi.Rect.
    /// </summary>
    private static Label Text(GameRuntime rt, SceneObject parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize, Vector2? anchor = null)
    {
        var o = rt.CreateObject(name, parent.Transform);
        Rect(o, position, size, anchor);
        return Caption(o, text, fontSize, P.TextColour, P.OutlineColour);
    }

    /// <summary>The game's caption look: outlined text that shrinks to fit and never catches the pointer.</summary>
    internal static Label Caption(SceneObject o, string text, float fontSize, Rgba colour, Rgba outline)
    {
        var label = o.AddComponent<Label>();
        label.Text = text;
        // An upper limit rather than a fixed size, since ShrinkToFit may draw a long text smaller.
        label.FontSize = fontSize;
        label.Color = colour;
        label.OutlineWidth = 3;
        label.OutlineColor = outline;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Shows the named sprite or, when no name is given or none is found, a plain area in the
    /// fallback colour. Position and size are the same either way, so the layout also holds in
    /// headless runs. When a sprite is found the fallback colour is not used.
    /// </summary>
    private static Image Picture(GameRuntime rt, SceneObject parent, string name, string? sprite, Rgba fallback,
        Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var o = rt.CreateObject(name, parent.Transform);
        Rect(o, position, size, anchor);
        var image = o.AddComponent<Image>();
        var picture = sprite is null ? null : PlaySprite(rt, sprite);
        if (picture is not null) image.Sprite = picture;
        else image.Color = fallback;
        return image;
    }

    /// <summary>
    /// Puts a TextObject with the given key on the label's own object. The key is separate from the
    /// object's name, though the callers in the top bar and the complete window use the same word
    /// for both.
    /// </summary>
    private static TextObject Register(Label label, string name, bool booster = false)
    {
        var t = label.SceneObject.AddComponent<TextObject>();
        t.nameText = name;
        t.useForBooster = booster;
        return t;
    }

    // ---- top bar ----------------------------------------------------------------------------------

    /// <summary>The top bar's object under "Canvas".</summary>
    public const string TopBarName = "TopBar";

    /// <summary>
    /// Returns the markers and the bar instead of handing them to the controller, which is only
    /// created in the next phase.
    /// </summary>
    private static (SceneObject[] Markers, ScoreBar Bar) BuildTopBar(GameRuntime rt, SceneObject canvas)
    {
        // The middle of the parent's top edge: positions given with this anchor are measured from
        // there.
        var top = new Vector2(0.5f, 1f);
        var barObject = rt.CreateObject(TopBarName, canvas.Transform);
        var barRect = barObject.AddComponent<RectTransform>();
        // Both anchors lie on the top edge, one at each corner, so the bar follows the width of
        // the canvas.
        barRect.AnchorMin = new Vector2(0, 1);
        barRect.AnchorMax = new Vector2(1, 1);
        barRect.Pivot = new Vector2(0.5f, 1);
        barRect.SizeDelta = P.TopBarSize;
        barRect.AnchoredPosition = P.TopBarOffset;

        // An opaque backing from the very top of the screen, so rows of a tall board that have glided
        // up out of view pass behind the bar instead of over its labels.
        var backing = rt.CreateObject("TopBarBacking", barObject.Transform);
        backing.AddComponent<RectTransform>().Stretch(P.TopBarSize.X / 2, P.TopBarBackingBelow, P.TopBarSize.X / 2, P.TopBarOffset.Y);
        var backingImage = backing.AddComponent<Image>();
        backingImage.Color = P.TopBarColour;
        backingImage.RaycastTarget = false;

        Register(Text(rt, barObject, "Scores", "0", P.ScoreLabelPosition, P.ScoreLabelSize, P.ScoreFontSize, top), "Scores");

        var back = Picture(rt, barObject, "ScoreBarFrame", ArtNames.ScoreBarFrame, P.BarBackColour, P.ScoreBarPosition, P.ScoreBarSize, top);
        back.RaycastTarget = false;
        // The fill has the size of its frame and sits at its centre, so a full bar covers the
        // frame exactly. It is cut horizontally by FillAmount and starts empty.
        var fill = Picture(rt, back.SceneObject, "ScoreBarFill", ArtNames.ScoreBarFill, P.BarFillColour, Vector2.Zero, P.ScoreBarSize);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        var scoreBar = fill.SceneObject.AddComponent<ScoreBar>();
        scoreBar.fill = fill;

        // A sparkle rides the tip of the fill, from its left end.
        var tip = Picture(rt, back.SceneObject, "BarTip", ShooterArt.BarTip, P.BarFillColour,
            new Vector2(-P.ScoreBarSize.X / 2f, 0f), P.BarTipSize);
        tip.RaycastTarget = false;
        var follower = tip.SceneObject.AddComponent<Poplar.Game.Aim.FillFollower>();
        follower.fillImage = fill;

        var markers = new SceneObject[P.StarMarkerFractions.Length];
        for (int i = 0; i < markers.Length; i++)
        {
            // Turns a share of the bar into an offset from its centre. On a bar 400 wide, 0.75
            // gives 0.25 * 400 = 100 to the right, 0.5 gives 0 and 0 gives -200, the left end.
            // Shares outside 0 to 1 would put a star beside the bar.
            float x = (P.StarMarkerFractions[i] - 0.5f) * P.ScoreBarSize.X;
            var star = Picture(rt, back.SceneObject, "Star" + (i + 1), ArtNames.StarFull, P.BarFillColour, new Vector2(x, 0), P.StarMarkerSize);
            star.RaycastTarget = false;
            star.SceneObject.SetActive(false);
            markers[i] = star.SceneObject;
        }

        var moves = Text(rt, barObject, "Moves", "0", P.MovesPosition, P.MovesSize, P.MovesFontSize, top);
        moves.SceneObject.AddComponent<PulseAnimation>();
        moves.SceneObject.AddComponent<Counter>();
        Text(rt, barObject, "MovesCaption", P.MovesCaption, P.MovesCaptionPosition, P.MovesSize, P.TextFontSize * 0.6f, top);

        // No sprite name is given, because the picture depends on the level's target. The solver
        // on the same object gets the four candidates instead, and until a sprite is set the icon
        // shows the fallback colour.
        var icon = Picture(rt, barObject, "TargetIcon", null, P.BarFillColour, P.TargetIconPosition, P.TargetIconSize, top);
        icon.RaycastTarget = false;
        var solver = icon.SceneObject.AddComponent<TargetSpriteSolver>();
        solver.bamboo = PlaySprite(rt, ArtNames.TargetStar);
        solver.panda = PlaySprite(rt, ArtNames.BallCenterBall);
        solver.smallpanda = PlaySprite(rt, ArtNames.SmallPanda);
        solver.key = PlaySprite(rt, ArtNames.LargeKeyFly);
        // One constant serves as object name and as registration key, so code that looks the label
        // up through mainscript.TargetLabel stays in step with it.
        Register(Text(rt, barObject, mainscript.TargetLabel, "0/0", P.TargetLabelPosition, P.TargetLabelSize, P.TargetFontSize, top), mainscript.TargetLabel);

        var level = Text(rt, barObject, "Level", "LEVEL", P.LevelLabelPosition, P.LevelLabelSize, P.LevelFontSize, top);
        level.SceneObject.AddComponent<LevelNameGetter>();
        var safe = barObject.AddComponent<ScreenSafeHelper>();
        safe.tallScreen = true;

        // A child of the canvas, not of the bar, anchored to the top right corner. The
        // ScreenSafeHelper added to the bar above therefore does not sit on a parent of this
        // button.
        var pause = Picture(rt, canvas, PauseName, ArtNames.Pause, P.ButtonColour, P.PauseButtonPosition, P.PauseButtonSize, new Vector2(1, 1));
        var pauseButton = pause.SceneObject.AddComponent<Button>();
        pauseButton.TargetGraphic = pause;
        pauseButton.AddListener(() =>
        {
            // Looked up at the press and not captured now: BuildPlay adds PlayWindows only after
            // this method has returned, so at this point there is none to find.
            var windows = canvas.GetComponent<PlayWindows>();
            if (windows != null) windows.OpenPause();
        });
        return (markers, scoreBar);
    }

    // ---- windows ------------------------------------------------------------------------------------

    private static Button SizedButton(GameRuntime rt, SceneObject panel, string name, string caption, Vector2 position, Vector2 size, Action onClick,
        float fontSize = P.ButtonFontSize) =>
        MenuUi.ButtonWith(rt, panel, name, caption, position, size, onClick, fontSize: fontSize);

    private static SceneObject BuildCompleteWindow(GameRuntime rt, SceneObject canvas, PlayWindows windows)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, GamePlay.MenuCompleteName, "LEVEL COMPLETE", P.WindowSize);
        // Closed before its behaviour is added, so nothing of it runs until the window opens.
        window.SetActive(false);
        var cleared = window.AddComponent<LevelCleared>();
        // Each full star lies over an empty slot at the same position, so switching it on covers
        // the slot. The stars are switched off before StarPop is added, and P.StarPositions needs
        // at least three entries.
        var stars = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            MenuUi.Picture(rt, panel, "StarSlot" + (i + 1), ArtNames.StarEmpty, P.BarBackColour, P.StarPositions[i], P.StarSize);
            var star = MenuUi.Picture(rt, panel, "Star" + (i + 1), ArtNames.StarFull, P.BarFillColour, P.StarPositions[i], P.StarSize);
            star.SceneObject.SetActive(false);
            star.SceneObject.AddComponent<StarPop>();
            stars[i] = star.SceneObject;
        }
        (cleared.star1, cleared.star2, cleared.star3) = (stars[0], stars[1], stars[2]);
        MenuUi.Text(rt, panel, "ScoreCaption", "SCORE", P.FinalScoreCaptionPosition, P.FinalScoreCaptionSize, P.TextFontSize);
        var finalScore = MenuUi.Text(rt, panel, "ScoreComplete", "0", P.FinalScorePosition, P.TextSize, P.TitleFontSize);
        // Registered like the labels of the top bar, so the text goes by the key "ScoreComplete".
        // FinalScoreLabel is added to the same object afterwards.
        Register(finalScore, "ScoreComplete");
        finalScore.SceneObject.AddComponent<FinalScoreLabel>();
        SizedButton(rt, panel, "Retry", "RETRY", P.CompleteButtonPositions[0], P.CompleteButtonSize, windows.Replay);
        SizedButton(rt, panel, "Map", "MAP", P.CompleteButtonPositions[1], P.CompleteButtonSize, windows.Map);
        MenuUi.Main(SizedButton(rt, panel, "Next", "NEXT", P.CompleteButtonPositions[2], P.CompleteButtonSize, windows.Next));
        return window;
    }

    private static SceneObject BuildContinueWindow(GameRuntime rt, SceneObject canvas, PlayWindows windows)
    {
        // The offer panel "Offer" holds the price, the gem, the continue for gems (third) and the advert
        // offer (fourth), which the lose sequence hides when no advert is ready.
        var (window, panel) = MenuUi.Window(rt, canvas, GamePlay.MenuPreGameOverName, "OUT OF MOVES", P.ContinueWindowSize);
        window.SetActive(false);
        // The number comes from the same constant as the offer below, so both texts change
        // together: with 5 they read "5 MORE MOVES?" and "+5 FOR" followed by the price.
        MenuUi.Text(rt, panel, "Text", "KEEP PLAYING WITH\n" + PlayWindows.ContinueMoves + " MORE MOVES?", P.TextPosition, P.TextSize, P.TextFontSize);

        // The order of creation is the order of the children: Price 0, Gem 1, ContinueGems 2,
        // WatchVideo 3. A new child belongs after these, or the places of the two buttons shift.
        var offer = rt.CreateObject("Offer", panel.Transform);
        Rect(offer, P.OfferPosition, P.OfferSize);
        MenuUi.Text(rt, offer, "Price", "+" + PlayWindows.ContinueMoves + " FOR " + PlayWindows.ContinuePrice, P.OfferPricePosition, P.OfferPriceSize, P.TextFontSize);
        MenuUi.Picture(rt, offer, "Gem", ArtNames.Gem, P.BarFillColour, P.OfferGemPosition, P.OfferGemSize);
        windows.continueButton = MenuUi.Main(SizedButton(rt, offer, "ContinueGems", "CONTINUE", P.ContinueButtonPosition, P.ButtonSize, windows.ContinueForGems));
        SizedButton(rt, offer, "WatchVideo", "WATCH VIDEO", P.VideoButtonPosition, P.ButtonSize, windows.WatchVideo);
        // Belongs to the panel and not to the offer, so it stays outside that count and remains
        // when parts of the offer are hidden.
        SizedButton(rt, panel, "Decline", "NO, THANKS", P.DeclineButtonPosition, P.ButtonSize, windows.Decline);
        return window;
    }

    private static SceneObject BuildGameOverWindow(GameRuntime rt, SceneObject canvas, PlayWindows windows)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, GamePlay.MenuGameOverName, "LEVEL FAILED", P.GameOverWindowSize);
        window.SetActive(false);
        MenuUi.Picture(rt, panel, "Heart", ArtNames.Heart, new Rgba(232, 32, 58), P.GameOverHeartPosition, P.GameOverHeartSize);
        MenuUi.Text(rt, panel, "Text", "THE MOVES RAN OUT.\nTRY AGAIN FOR ONE LIFE?", P.GameOverTextPosition, P.TextSize, P.TextFontSize);
        // Retry is the main button here, and the text above it names the price of one life. Both
        // buttons only call PlayWindows, so the window holds no logic of its own.
        MenuUi.Main(SizedButton(rt, panel, "Retry", "RETRY", P.GameOverLeftButton, P.ButtonSize, windows.Retry));
        SizedButton(rt, panel, "Quit", "QUIT", P.GameOverRightButton, P.ButtonSize, windows.Quit);
        return window;
    }

    /// <summary>The bonus stage's gift window "BonusStage", hidden, with its manager.</summary>
    private static LevelBonusManager BuildBonusWindow(GameRuntime rt, SceneObject canvas)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, LevelBonusManager.WindowName, "BONUS GIFT", P.BonusWindowSize);
        window.SetActive(false);
        MenuUi.Picture(rt, panel, "Gift", ArtNames.Gift, P.BarFillColour, P.BonusGiftPosition, P.BonusGiftSize);
        var booster = MenuUi.Picture(rt, panel, "Booster", ArtNames.BoosterRainbow, P.ButtonColour, P.BonusBoosterPosition, P.BonusBoosterSize);
        var text = MenuUi.Text(rt, panel, "Description", "", P.BonusTextPosition, P.BonusTextSize, P.TextFontSize);
        // The manager lives on an object of its own, outside the gift window. It can thus start
        // while the window is still closed, which a component on the window could not.
        var holder = rt.CreateObject("LevelBonusManager");
        // Switched off while it is set up: its start reads the gifts it is given.
        holder.SetActive(false);
        var bonus = holder.AddComponent<LevelBonusManager>();
        bonus.bonusScene = window;
        bonus.window = booster;
        bonus.txt_inforBooster = text;
        // The order is rainbow, bomb, horizontal thunder, vertical thunder. In headless runs the
        // entries are null, but there are still four of them.
        bonus.Sprites =
        [
            GameSprites.Get(rt, ArtNames.BoosterRainbow), GameSprites.Get(rt, ArtNames.BoosterBomb),
            GameSprites.Get(rt, ArtNames.BoosterThunderH), GameSprites.Get(rt, ArtNames.BoosterThunderV),
        ];
        bonus.inforBooster = P.BonusTexts;
        // Made after the manager, because the button is bound to one of its methods. The same
        // button is then given to the window's style as its close button.
        var collect = MenuUi.Main(SizedButton(rt, panel, "Collect", "COLLECT", P.BonusCollectPosition, P.BonusButtonSize, bonus.OnCloseScenePressed));
        window.GetComponent<WindowStyle>()!.closeButton = collect;
        // The manager gets the whole object and not just the Button, so it can switch the offer on
        // or off as one piece.
        bonus.buttonCollectX2 = SizedButton(rt, panel, "CollectX2", "COLLECT X2 (VIDEO)", P.BonusCollectTwicePosition, P.BonusButtonSize,
            bonus.OnGetRewardPressed, P.TextFontSize).SceneObject;
        // Comes last: the window, sprites, texts and buttons are all set by now, so the manager's
        // start finds them complete.
        holder.SetActive(true);
        return bonus;
    }

    /// <summary>The tutorial window "Tutorial", hidden; its component decides at the level's start whether it shows.</summary>
    private static SceneObject BuildTutorialWindow(GameRuntime rt, SceneObject canvas)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, Tutorial.WindowName, "HOW TO PLAY", P.TutorialWindowSize);
        window.SetActive(false);
        // Sits on a separate object that stays active, because a component on the closed window
        // would not run, and this one has to decide whether that window opens.
        var tutorial = rt.CreateObject("TutorialPages").AddComponent<Tutorial>();
        tutorial.window = window;
        tutorial.picture = MenuUi.Picture(rt, panel, "Picture", ArtNames.BallBlue, P.ButtonColour, P.TutorialPicturePosition, P.TutorialPictureSize);
        tutorial.label = MenuUi.Text(rt, panel, "Text", "", P.TutorialTextPosition, P.TutorialTextSize, P.TutorialFontSize);
        tutorial.number = MenuUi.Text(rt, panel, "Page", "", P.TutorialNumberPosition, P.TutorialNumberSize, P.TutorialNumberFontSize);
        var next = MenuUi.Main(SizedButton(rt, panel, "Next", "NEXT", P.TutorialNextPosition, P.TutorialNextSize, tutorial.Next));
        // Finds the label through the child named "Caption" that the button helper makes. If that
        // child were renamed, this line would throw while the scene is being built.
        tutorial.nextCaption = next.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>();
        MenuUi.IconButton(rt, panel, "Close", ArtNames.Close, P.CloseButtonPosition, P.CloseButtonSize, tutorial.Close, new Vector2(1, 1));
        return window;
    }

    /// <summary>The pause window "PanelPauseMenu" and its restart confirmation "PanelRestart".</summary>
    private static (SceneObject Pause, SceneObject Confirm) BuildPauseWindow(GameRuntime rt, SceneObject canvas, PlayWindows windows)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, PauseOnEnable.WindowName, "PAUSED", P.PauseWindowSize);
        window.SetActive(false);
        // Added once the window is switched off, so that its enabling step waits for the window to
        // open and does not run during the build.
        var pause = window.AddComponent<PauseOnEnable>();
        var resume = MenuUi.Main(SizedButton(rt, panel, "Resume", "RESUME", P.PauseResumePosition, P.PauseWideButtonSize, pause.OnPressResume, P.TitleFontSize));
        // Resume doubles as the window's close button, so closing the window through its style and
        // pressing Resume go the same way.
        window.GetComponent<WindowStyle>()!.closeButton = resume;
        MenuUi.Switch(rt, panel, "Sound", SettingsKeys.Sound, "SOUND", P.PauseSoundPosition, P.ButtonSize);
        MenuUi.Switch(rt, panel, "Music", SettingsKeys.Music, "MUSIC", P.PauseMusicPosition, P.ButtonSize);
        // Only asks: AskRestart leads to the confirmation below, and the restart itself, which
        // costs a life, is bound to its Yes button.
        SizedButton(rt, panel, "Restart", "RESTART", P.PauseRestartPosition, P.ButtonSize, windows.AskRestart);
        SizedButton(rt, panel, "Map", "MAP", P.PauseMapPosition, P.ButtonSize, windows.PauseToMap);

        // A second window directly under the canvas, not inside the pause window, so each of the
        // two can be opened and closed without the other.
        var (confirm, confirmPanel) = MenuUi.Window(rt, canvas, PlayWindows.RestartName, "RESTART", P.ConfirmWindowSize);
        confirm.SetActive(false);
        MenuUi.Picture(rt, confirmPanel, "Heart", ArtNames.Heart, new Rgba(232, 32, 58), P.ConfirmHeartPosition, P.GameOverHeartSize);
        MenuUi.Text(rt, confirmPanel, "Text", "START THE LEVEL AGAIN?\nIT COSTS ONE LIFE.", P.ConfirmTextPosition, P.TextSize, P.TextFontSize);
        MenuUi.Main(SizedButton(rt, confirmPanel, "Yes", "RESTART", P.ConfirmYesPosition, P.ButtonSize, windows.Restart));
        // No is bound to a lambda that closes just the confirmation, and it also serves as that
        // window's close button.
        confirm.GetComponent<WindowStyle>()!.closeButton =
            SizedButton(rt, confirmPanel, "No", "NO", P.ConfirmNoPosition, P.ButtonSize, () => WindowStyle.Close(confirm));
        // The caller takes the pair by position, pause first. Both are SceneObjects, so swapping
        // them would compile and mix up the two windows.
        return (window, confirm);
    }
}
