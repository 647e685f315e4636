using System.Numerics;
using Poplar.Engine.Drawing;

namespace Poplar.Game.Scenes;

/// <summary>
/// Every authored value of the play screen around the board: the top bar with the score, the score
/// bar and its star markers, the moves and the target counter, the pause button, and the three
/// end-of-level windows. Interface units are those of a 1080 × 1920 reference screen.
/// </summary>
public static class PlayScreenLayout
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    public const float MatchWidthOrHeight = 0.5f;

    /// <summary>Windows draw above the score bar.</summary>
    public const int ScoreCanvasOrder = 0, WindowCanvasOrder = 10;

    // ---- top bar --------------------------------------------------------------------------------
    public static readonly Vector2 TopBarSize = new(-20, 190);
    public static readonly Vector2 TopBarOffset = new(0, -10);
    /// <summary>The bar's backing reaches this far below the bar (to the top strip of the board).</summary>
    public const float TopBarBackingBelow = -8;
    public static readonly Rgba TopBarColour = new(150, 196, 240);

    public static readonly Vector2 ScoreLabelPosition = new(-380, -40);
    public static readonly Vector2 ScoreLabelSize = new(260, 70);
    public const float ScoreFontSize = 56;

    public static readonly Vector2 ScoreBarPosition = new(-380, -120);
    public static readonly Vector2 ScoreBarSize = new(260, 40);

    /// <summary>The sparkle at the tip of the score bar's fill.</summary>
    public static readonly Vector2 BarTipSize = new(52f, 52f);

    /// <summary>Star markers along the score bar, as fractions of its width; index 2 is a spare marker the rules never show.</summary>
    public static readonly float[] StarMarkerFractions = [0.33f, 0.66f, 0.5f, 1f];
    public static readonly Vector2 StarMarkerSize = new(54, 54);

    public static readonly Vector2 MovesPosition = new(0, -70);
    public static readonly Vector2 MovesSize = new(220, 120);
    public const float MovesFontSize = 96;
    public const string MovesCaption = "MOVES";
    public static readonly Vector2 MovesCaptionPosition = new(0, -150);

    public static readonly Vector2 TargetIconPosition = new(165, -85);
    public static readonly Vector2 TargetIconSize = new(90, 90);
    public static readonly Vector2 TargetLabelPosition = new(285, -85);
    public static readonly Vector2 TargetLabelSize = new(170, 80);
    public const float TargetFontSize = 54;

    /// <summary>In the top bar's right end (anchored to the top-right corner), clear of the board.</summary>
    public static readonly Vector2 PauseButtonPosition = new(-70, -95);
    public static readonly Vector2 PauseButtonSize = new(100, 100);

    /// <summary>The level's number, over the target counter.</summary>
    public static readonly Vector2 LevelLabelPosition = new(240, -30);
    public static readonly Vector2 LevelLabelSize = new(280, 50);
    public const float LevelFontSize = 40;

    // ---- floating score label --------------------------------------------------------------------
    public const string PopupScoreTemplate = "Prefabs/PopupScore";
    /// <summary>World size of the floating label's text (it floats over the board, in world units).</summary>
    public const float PopupFontSize = 0.45f;

    // ---- windows ---------------------------------------------------------------------------------
    // Positions are from the middle of each window's panel; the title ribbon sits across its top edge.
    public static readonly Vector2 WindowSize = new(860, 980);
    public const float TitleFontSize = 80, TextFontSize = 52, ButtonFontSize = 56;
    public static readonly Vector2 TextSize = new(760, 170);
    public static readonly Vector2 ButtonSize = new(340, 140);

    /// <summary>The level-complete window's retry, map and next buttons, in a row.</summary>
    public static readonly Vector2[] CompleteButtonPositions = [new(-260, -360), new(0, -360), new(260, -360)];
    public static readonly Vector2 CompleteButtonSize = new(240, 130);

    public static readonly Vector2 StarSize = new(200, 200);
    public static readonly Vector2[] StarPositions = [new(-230, 150), new(0, 210), new(230, 150)];
    public static readonly Vector2 FinalScoreCaptionPosition = new(0, -40), FinalScoreCaptionSize = new(400, 70);
    public static readonly Vector2 FinalScorePosition = new(0, -130);

    /// <summary>The continue window, its offer panel and the offer's parts.</summary>
    public static readonly Vector2 ContinueWindowSize = new(860, 900);
    public static readonly Vector2 TextPosition = new(0, 220);
    public static readonly Vector2 OfferPosition = new(0, -20);
    public static readonly Vector2 OfferSize = new(760, 380);
    public static readonly Vector2 OfferPricePosition = new(-50, 100), OfferPriceSize = new(440, 90);
    public static readonly Vector2 OfferGemPosition = new(215, 100);
    public static readonly Vector2 OfferGemSize = new(90, 90);
    public static readonly Vector2 ContinueButtonPosition = new(-190, -60);
    public static readonly Vector2 VideoButtonPosition = new(190, -60);
    public static readonly Vector2 DeclineButtonPosition = new(0, -320);

    /// <summary>The level-failed window.</summary>
    public static readonly Vector2 GameOverWindowSize = new(860, 760);
    public static readonly Vector2 GameOverHeartPosition = new(0, 170), GameOverHeartSize = new(140, 140);
    public static readonly Vector2 GameOverTextPosition = new(0, 0);
    public static readonly Vector2 GameOverLeftButton = new(-190, -230), GameOverRightButton = new(190, -230);

    /// <summary>The pause window: resume across the top, the two switches, then restart and map.</summary>
    public static readonly Vector2 PauseWindowSize = new(860, 740);
    public static readonly Vector2 PauseResumePosition = new(0, 170), PauseWideButtonSize = new(600, 160);
    public static readonly Vector2 PauseSoundPosition = new(-190, -15), PauseMusicPosition = new(190, -15);
    public static readonly Vector2 PauseRestartPosition = new(-190, -195), PauseMapPosition = new(190, -195);

    /// <summary>The bonus stage's gift window: the gift, the booster it holds, its description and the two collect buttons.</summary>
    public static readonly Vector2 BonusWindowSize = new(860, 1000);
    public static readonly Vector2 BonusGiftPosition = new(-140, 190), BonusGiftSize = new(240, 240);
    public static readonly Vector2 BonusBoosterPosition = new(150, 190), BonusBoosterSize = new(200, 200);
    public static readonly Vector2 BonusTextPosition = new(0, -50), BonusTextSize = new(760, 160);
    public static readonly Vector2 BonusCollectPosition = new(0, -230), BonusCollectTwicePosition = new(0, -390);
    public static readonly Vector2 BonusButtonSize = new(460, 140);
    public static readonly string[] BonusTexts =
    [
        "A RAINBOW BUBBLE:\nIT POPS THE KIND IT HITS",
        "A BOMB BUBBLE:\nIT BURNS THROUGH THE BOARD",
        "A HORIZONTAL LIGHTNING:\nIT POPS A WHOLE ROW",
        "A VERTICAL LIGHTNING:\nIT POPS A WHOLE COLUMN",
    ];

    /// <summary>The tutorial window: the page's picture, its text, the page number and the next button.</summary>
    public static readonly Vector2 TutorialWindowSize = new(860, 900);
    public static readonly Vector2 TutorialPicturePosition = new(0, 190), TutorialPictureSize = new(200, 200);
    public static readonly Vector2 TutorialTextPosition = new(0, -30), TutorialTextSize = new(780, 220);
    public static readonly Vector2 TutorialNumberPosition = new(0, -185), TutorialNumberSize = new(300, 60);
    public static readonly Vector2 TutorialNextPosition = new(0, -320), TutorialNextSize = new(420, 140);
    public const float TutorialFontSize = 46, TutorialNumberFontSize = 40;
    /// <summary>The close button, in the panel's top-right corner.</summary>
    public static readonly Vector2 CloseButtonPosition = new(-60, -60), CloseButtonSize = new(110, 110);

    /// <summary>A yes-or-no question over another window (the restart's confirmation).</summary>
    public static readonly Vector2 ConfirmWindowSize = new(820, 720);
    public static readonly Vector2 ConfirmHeartPosition = new(0, 160), ConfirmTextPosition = new(0, 0);
    public static readonly Vector2 ConfirmYesPosition = new(-180, -210), ConfirmNoPosition = new(180, -210);

    public static readonly Rgba TextColour = Rgba.White;
    public static readonly Rgba OutlineColour = new(27, 36, 64);
    public static readonly Rgba PanelColour = new(46, 58, 102, 235);
    public static readonly Rgba ButtonColour = new(76, 175, 80);
    public static readonly Rgba BarBackColour = new(20, 28, 52);
    public static readonly Rgba BarFillColour = new(255, 196, 40);
}
