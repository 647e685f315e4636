using System.Numerics;
using Poplar.Engine.Drawing;

namespace Poplar.Game.Meta;

/// <summary>
/// Every authored value of the level map: the winding path in world units, the points, the avatar,
/// the scrolling, and the interface around it in units of a 1080 × 1920 reference screen.
/// </summary>
public static class MapLooks
{
    // ---- path (world units; the map camera shows 7.96 units across) ------------------------------
    /// <summary>Height between two level points, and the sway of the path from side to side.</summary>
    public const float PointSpacing = 1.7f, PathSway = 2.1f, PathWaves = 0.85f;
    /// <summary>Room below the first point and above the last one.</summary>
    public const float PathMarginBelow = 3.5f, PathMarginAbove = 5f;
    public const int DotsBetweenPoints = 3;
    public const float PointSize = 1.05f, DotSize = 0.2f, LockSize = 0.55f, StarSize = 0.42f;
    public static readonly Vector3 LockOffset = new(0.34f, -0.3f, 0f);
    /// <summary>The quit and rate prompts.</summary>
    public static readonly System.Numerics.Vector2 PromptSize = new(860, 720);
    public static readonly System.Numerics.Vector2 PromptTextPosition = new(0, 40), PromptTextSize = new(760, 200), RateTextPosition = new(0, -10);
    public static readonly System.Numerics.Vector2 PromptLeftButton = new(-190, -210), PromptRightButton = new(190, -210);
    public static readonly System.Numerics.Vector2 RateStarSize = new(100, 100);
    public const float RateStarSpacing = 115, RateStarsY = 170;

    /// <summary>A bonus level's gift marker, beside its point.</summary>
    public static readonly Vector3 GiftOffset = new(0.62f, 0.3f, 0);
    public const float GiftSize = 0.55f;
    public static readonly Vector3[] StarOffsets = [new(-0.42f, -0.58f, 0), new(0f, -0.68f, 0), new(0.42f, -0.58f, 0)];
    public const float NumberSize = 0.46f;
    public static readonly Rgba NumberColour = Rgba.White, LockedNumberColour = new(230, 232, 240);
    public static readonly Rgba NumberOutline = new(27, 36, 64);
    /// <summary>The map's themed backgrounds follow each other every so many world units.</summary>
    public const float BackgroundStretch = 14f, BackgroundWidth = 8.4f;

    /// <summary>The avatar stands just above its level point, and walks between points in this time.</summary>
    public static readonly Vector3 AvatarOffset = new(0f, 0.45f, 0f);
    public const float AvatarSize = 0.95f, WalkSeconds = 2f;

    /// <summary>A point takes taps this far from its centre.</summary>
    public const float TapRadius = 0.62f;

    // ---- scrolling --------------------------------------------------------------------------------
    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public const float DragThresholdPixels = 12f;
    public const float VelocitySmoothing = 0.5f, MomentumDecay = 3.5f, MomentumStop = 0.05f;
    /// <summary>World units one notch of the wheel scrolls.</summary>
    public const float WheelStep = 1.4f;

    /// <summary>The map camera's half-width over the aspect: its size is this times the aspect.</summary>
    public const float CameraRatioAspect = 3.98f;
    public static readonly Rgba SkyColour = Rgba.FromHex(0x9BE3FF);

    // ---- interface --------------------------------------------------------------------------------
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    public static readonly Vector2 TopBarSize = new(-20, 170);
    public static readonly Vector2 TopBarOffset = new(0, -10);
    public static readonly Rgba TopBarColour = new(46, 58, 102);
    // The bar's items, spread so its two ends keep the same margin.
    public static readonly Vector2 HeartPosition = new(-415, -85), IconSize = new(90, 90);
    public static readonly Vector2 LivesPosition = new(-305, -65), CountSize = new(140, 90);
    /// <summary>The lives countdown under the lives, and the daily countdown in the daily button's lower part.</summary>
    public static readonly Vector2 LifeTimerPosition = new(-305, -130), LifeTimerSize = new(150, 50);
    public static readonly Vector2 DailyTimerPosition = new(0, -36), DailyTimerSize = new(180, 44);
    public const float LifeTimerFontSize = 36;
    public static readonly Vector2 GemPosition = new(-145, -85), GemsPosition = new(-25, -85);
    public static readonly Vector2 DailyPosition = new(140, -85), DailySize = new(210, 140);
    public static readonly Vector2 LevelsButtonPosition = new(355, -85), SmallButtonSize = new(200, 110);
    /// <summary>Where the bar items go while the daily calendar is open: the lives off the left edge, the gems to the middle, the daily and levels buttons off the right edge.</summary>
    public const float LivesAsideX = -340, GemsAsideX = 95, DailyAsideX = 720;
    public static readonly Vector2 LevelsAside = new(790, -85);
    public static readonly Vector2 QuitButtonPosition = new(-130, 110), QuitButtonSize = new(220, 110);
    /// <summary>The quit button's height while the banner strip shows, just above the strip.</summary>
    public const float QuitBannerY = 240;
    public const float CountFontSize = 62, SmallButtonFontSize = 44;

    public static readonly Vector2 MenuPlaySize = new(860, 1000);
    public static readonly Vector2 MenuPlayTitlePosition = new(0, 390);
    public static readonly Vector2[] MenuStarPositions = [new(-200, 170), new(0, 220), new(200, 170)];
    public static readonly Vector2 MenuStarSize = new(160, 160);
    public static readonly Vector2 TargetIconPosition = new(0, -20), TargetIconSize = new(130, 130);
    public static readonly Vector2 TargetTextPosition = new(0, -150), TargetTextSize = new(740, 90);
    public static readonly Vector2 PlayButtonPosition = new(0, -340), PlayButtonSize = new(400, 150);
    public static readonly Vector2 CloseButtonPosition = new(-60, -60), CloseButtonSize = new(110, 110);

    public static readonly Vector2 LiveShopSize = new(860, 760);

    public static readonly Vector2 GridSize = new(940, 1420);
    /// <summary>
    /// The grid shows its levels a page at a time, six columns by five rows of full-size buttons, with
    /// the page turners under them.
    /// </summary>
    public const int GridColumns = 6, GridRows = 5, GridPerPage = GridColumns * GridRows;
    public static readonly Vector2 GridCellSize = new(128, 150), GridSpacing = new(142, 196);
    /// <summary>The top edge of the first row, from the panel's centre.</summary>
    public const float GridTop = 525;
    public static readonly Vector2 GridLockPosition = new(0, -62), GridLockSize = new(58, 58);
    public static readonly Vector2 GridPreviousPosition = new(-290, -575), GridNextPosition = new(290, -575);
    public static readonly Vector2 GridPageButtonSize = new(240, 120);
    public static readonly Vector2 GridPageLabelPosition = new(0, -575), GridPageLabelSize = new(260, 100);
    public const float GridPageFontSize = 52;
    public const float GridFontSize = 58;
}
