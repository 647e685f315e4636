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
        public required SceneObject[] StarMarkers;
        public required ScoreBar ScoreBar;
        public required PlayWindows Windows;
    }

    /// <summary>The play screen's pause button.</summary>
    public const string PauseName = "Pause";

    static partial void BuildPlay(GameSceneContext scene)
    {
        var rt = scene.Runtime;
        rt.CreateObject("TextManager").AddComponent<TextManager>();

        var sounds = rt.CreateObject("SoundBase");
        sounds.AddComponent<AudioSource>();
        sounds.AddComponent<SoundBase>().UseClips(GameSounds.Shared);

        var musicSource = scene.Music.GetComponent<AudioSource>();
        if (musicSource != null && rt.Audio.Available)
        {
            musicSource.Clip = GameSounds.Shared.Music;
            musicSource.Loop = true;
            musicSource.PlayOnAwake = true;
        }
        scene.Music.AddComponent<AudioSourceSettingsTrigger>().triggerName = SettingsKeys.Music;

        EventSystem.Ensure(rt);
        var canvas = scene.Canvas.AddComponent<Canvas>();
        canvas.ReferenceResolution = P.ReferenceResolution;
        canvas.MatchWidthOrHeight = P.MatchWidthOrHeight;
        canvas.SortOrder = P.WindowCanvasOrder;
        scene.Canvas.AddComponent<CanvasScaleHelper>();

        var (markers, bar) = BuildTopBar(rt, scene.Canvas);
        BuildBoosterRow(rt, scene.Canvas);
        var windows = scene.Canvas.AddComponent<PlayWindows>();
        windows.menuComplete = BuildCompleteWindow(rt, scene.Canvas, windows);
        windows.menuPreGameOver = BuildContinueWindow(rt, scene.Canvas, windows);
        windows.menuGameOver = BuildGameOverWindow(rt, scene.Canvas, windows);
        windows.gemsShop = EconomyWindows.GemsShop(rt, scene.Canvas).Shop;
        MenuUi.Loader(rt, scene.Canvas);
        scene.Canvas.AddComponent<BackKey>().otherwise = windows.TogglePause;
        GameContext.For(rt).PlayScreen = new PlayScreen { StarMarkers = markers, ScoreBar = bar, Windows = windows };
        SaveNotice.Build(rt, scene.Canvas);
    }

    static partial void BuildPlayControllers(GameSceneContext scene)
    {
        var rt = scene.Runtime;
        rt.CreateObject("GamePlay").AddComponent<GamePlay>();
        var controller = scene.Camera.AddComponent<mainscript>();
        controller.boxCatapult = scene.BoxCatapult;
        controller.boxSecond = scene.BoxSecond;
        controller.boxFirst = scene.BoxFirst;
        controller.TopBorder = scene.TopBorder;
        controller.Balls = scene.Balls.Transform;
        controller.popupScore = rt.Resources.LoadTemplate(P.PopupScoreTemplate);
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

    private static RectTransform Rect(SceneObject o, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchor(anchor ?? new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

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
        label.FontSize = fontSize;
        label.Color = colour;
        label.OutlineWidth = 3;
        label.OutlineColor = outline;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        return label;
    }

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

    private static Button ButtonWith(GameRuntime rt, SceneObject parent, string name, string caption, Vector2 position, Action onClick)
    {
        var image = Picture(rt, parent, name, ArtNames.Button, P.ButtonColour, position, P.ButtonSize);
        if (image.Sprite is not null) image.Type = ImageType.Sliced;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AddListener(onClick);
        var label = Text(rt, image.SceneObject, "Caption", caption, Vector2.Zero, P.ButtonSize - new Vector2(40, 30), P.ButtonFontSize);
        label.SceneObject.GetComponent<RectTransform>()!.Stretch(20, 15, 20, 15);
        return button;
    }

    private static SceneObject Window(GameRuntime rt, SceneObject canvas, string name, string title)
    {
        var image = Picture(rt, canvas, name, ArtNames.Panel, P.PanelColour, Vector2.Zero, P.WindowSize);
        if (image.Sprite is not null) image.Type = ImageType.Sliced;
        image.SceneObject.AddComponent<InterfaceGroup>();
        Text(rt, image.SceneObject, "Title", title, P.TitlePosition, P.TitleSize, P.TitleFontSize);
        return image.SceneObject;
    }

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

    private static (SceneObject[] Markers, ScoreBar Bar) BuildTopBar(GameRuntime rt, SceneObject canvas)
    {
        var top = new Vector2(0.5f, 1f);
        var barObject = rt.CreateObject(TopBarName, canvas.Transform);
        var barRect = barObject.AddComponent<RectTransform>();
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
            float x = (P.StarMarkerFractions[i] - 0.5f) * P.ScoreBarSize.X;
            var star = Picture(rt, back.SceneObject, "Star" + (i + 1), ArtNames.StarFull, P.BarFillColour, new Vector2(x, 0), P.StarMarkerSize);
            star.RaycastTarget = false;
            star.SceneObject.SetActive(false);
            markers[i] = star.SceneObject;
        }

        var moves = Text(rt, barObject, "Moves", "0", P.MovesPosition, P.MovesSize, P.MovesFontSize, top);
        moves.SceneObject.AddComponent<Counter>();
        Text(rt, barObject, "MovesCaption", P.MovesCaption, P.MovesCaptionPosition, P.MovesSize, P.TextFontSize * 0.6f, top);

        var icon = Picture(rt, barObject, "TargetIcon", null, P.BarFillColour, P.TargetIconPosition, P.TargetIconSize, top);
        icon.RaycastTarget = false;
        var solver = icon.SceneObject.AddComponent<TargetSpriteSolver>();
        solver.bamboo = PlaySprite(rt, ArtNames.TargetStar);
        solver.panda = PlaySprite(rt, ArtNames.BallCenterBall);
        solver.smallpanda = PlaySprite(rt, ArtNames.SmallPanda);
        solver.key = PlaySprite(rt, ArtNames.LargeKeyFly);
        Register(Text(rt, barObject, mainscript.TargetLabel, "0/0", P.TargetLabelPosition, P.TargetLabelSize, P.TargetFontSize, top), mainscript.TargetLabel);

        var level = Text(rt, barObject, "Level", "LEVEL", P.LevelLabelPosition, P.LevelLabelSize, P.LevelFontSize, top);
        level.SceneObject.AddComponent<LevelNameGetter>();
        var safe = barObject.AddComponent<ScreenSafeHelper>();
        safe.tallScreen = true;

        var pause = Picture(rt, canvas, PauseName, ArtNames.Pause, P.ButtonColour, P.PauseButtonPosition, P.PauseButtonSize, new Vector2(1, 1));
        var pauseButton = pause.SceneObject.AddComponent<Button>();
        pauseButton.TargetGraphic = pause;
        pauseButton.AddListener(() =>
        {
            var windows = canvas.GetComponent<PlayWindows>();
            if (windows != null) windows.TogglePause();
        });
        return (markers, scoreBar);
    }

    // ---- windows ------------------------------------------------------------------------------------

    private static SceneObject BuildCompleteWindow(GameRuntime rt, SceneObject canvas, PlayWindows windows)
    {
        var window = Window(rt, canvas, GamePlay.MenuCompleteName, "LEVEL COMPLETE");
        // Closed before its behaviour is added, so nothing of it runs until the window opens.
        window.SetActive(false);
        var cleared = window.AddComponent<LevelCleared>();
        var stars = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            Picture(rt, window, "StarSlot" + (i + 1), ArtNames.StarEmpty, P.BarBackColour, P.StarPositions[i], P.StarSize).RaycastTarget = false;
            var star = Picture(rt, window, "Star" + (i + 1), ArtNames.StarFull, P.BarFillColour, P.StarPositions[i], P.StarSize);
            star.RaycastTarget = false;
            star.SceneObject.SetActive(false);
            stars[i] = star.SceneObject;
        }
        (cleared.star1, cleared.star2, cleared.star3) = (stars[0], stars[1], stars[2]);
        var finalScore = Text(rt, window, "ScoreComplete", "0", P.FinalScorePosition, P.TextSize, P.TitleFontSize);
        Register(finalScore, "ScoreComplete");
        finalScore.SceneObject.AddComponent<FinalScoreLabel>();
        ButtonWith(rt, window, "Retry", "RETRY", P.CompleteButtonPositions[0], windows.Replay).SceneObject.GetComponent<RectTransform>()!.SizeDelta = P.CompleteButtonSize;
        ButtonWith(rt, window, "Map", "MAP", P.CompleteButtonPositions[1], windows.Map).SceneObject.GetComponent<RectTransform>()!.SizeDelta = P.CompleteButtonSize;
        ButtonWith(rt, window, "Next", "NEXT", P.CompleteButtonPositions[2], windows.Next).SceneObject.GetComponent<RectTransform>()!.SizeDelta = P.CompleteButtonSize;
        window.SetActive(false);
        return window;
    }

    private static SceneObject BuildContinueWindow(GameRuntime rt, SceneObject canvas, PlayWindows windows)
    {
        // Children in this order: title, text, decline, then the offer panel (fourth child), whose
        // third child is the continue for gems and fourth the advert offer.
        var window = Window(rt, canvas, GamePlay.MenuPreGameOverName, "OUT OF MOVES");
        Text(rt, window, "Text", "TO CONTINUE\nPLAY, WOULD\nYOU LIKE SOME\nMORE BUBBLES?", P.TextPosition, P.TextSize, P.TextFontSize);
        ButtonWith(rt, window, "Decline", "NO, THANKS", P.DeclineButtonPosition, windows.Decline);

        var offer = rt.CreateObject("Offer", window.Transform);
        Rect(offer, P.OfferPosition, P.OfferSize);
        Text(rt, offer, "Price", "+5 FOR " + PlayWindows.ContinuePrice, P.OfferPricePosition, P.TitleSize * 0.6f, P.TextFontSize);
        Picture(rt, offer, "Gem", ArtNames.Gem, P.BarFillColour, P.OfferGemPosition + new Vector2(200, 0), P.OfferGemSize).RaycastTarget = false;
        windows.continueButton = ButtonWith(rt, offer, "ContinueGems", "CONTINUE", P.ContinueButtonPosition, windows.ContinueForGems);
        ButtonWith(rt, offer, "WatchVideo", "WATCH VIDEO", P.VideoButtonPosition, windows.WatchVideo);
        window.SetActive(false);
        return window;
    }

    private static SceneObject BuildGameOverWindow(GameRuntime rt, SceneObject canvas, PlayWindows windows)
    {
        var window = Window(rt, canvas, GamePlay.MenuGameOverName, "LEVEL FAILED");
        ButtonWith(rt, window, "Retry", "RETRY", P.LeftButtonPosition, windows.Retry);
        ButtonWith(rt, window, "Quit", "QUIT", P.RightButtonPosition, windows.Quit);
        window.SetActive(false);
        return window;
    }
}
