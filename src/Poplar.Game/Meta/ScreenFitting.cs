using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// The screen's shape as the fitting rules read it. "Aspect" is the height over the width, worked out in
/// single precision and rounded to two decimals with halves to even (1080 × 1920 gives 1.78).
/// </summary>
public static class ScreenShape
{
    public static float Aspect(int width, int height) =>
        width <= 0 ? 0f : MathF.Round((float)height / width, 2, MidpointRounding.ToEven);
}

/// <summary>
/// Base of the fitting components: each fits its object once it is first active, and again whenever
/// the screen changes size (a desktop window can be resized; a phone's screen keeps its shape).
/// </summary>
public abstract class ScreenFitter : Component
{
    private int _width = -1, _height = -1;
    private RectF _safe;

    protected override void Start()
    {
        Remember();
        Fit();
    }

    protected override void Update()
    {
        var s = Runtime.Screen;
        if (s.Width == _width && s.Height == _height && s.SafeArea == _safe) return;
        Remember();
        Fit();
    }

    private void Remember()
    {
        var s = Runtime.Screen;
        (_width, _height, _safe) = (s.Width, s.Height, s.SafeArea);
    }

    /// <summary>Fits the object to the screen as it is now.</summary>
    protected abstract void Fit();
}

/// <summary>The map camera's zoom: its size is <see cref="ratioAspect"/> times the aspect (only on the map).</summary>
public sealed class CameraSize : ScreenFitter
{
    public float ratioAspect = 3.98f;

    public static float OrthographicSizeFor(float ratioAspect, float aspect) => ratioAspect * aspect;

    protected override void Fit()
    {
        if (Runtime.Scenes.ActiveSceneName != Scenes.MapScene.Name) return;
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        float aspect = ScreenShape.Aspect(Runtime.Screen.Width, Runtime.Screen.Height);
        Runtime.Log.Debug("aspect " + aspect.ToString(System.Globalization.CultureInfo.InvariantCulture));
        camera.OrthographicSize = OrthographicSizeFor(ratioAspect, aspect);
    }
}

/// <summary>The interface scaler's width-or-height balance: equal weight on wide screens and the 768 × 1024 tablet.</summary>
public sealed class CanvasScaleHelper : ScreenFitter
{
    private float? _authored;

    /// <summary>The balance for a screen, given the one authored.</summary>
    public static float Balance(int width, int height, float authored) =>
        width > 1500 || (width == 768 && height == 1024) ? 0.5f : authored;

    protected override void Fit()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        _authored ??= canvas.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = Balance(Runtime.Screen.Width, Runtime.Screen.Height, _authored.Value);
    }
}

/// <summary>Moves an interface item clear of the screen's cut-outs (the safe area's insets).</summary>
public sealed class ScreenSafeHelper : ScreenFitter
{
    public RectTransform? rect;
    public bool tallScreen, wideScreen;
    public float ratio = 1f;
    public Vector2 originPosition;
    public bool testInEditor;
    public float valueDistanceTest = 100f, addDistanceIOS, addDistanceAndroid;
    private bool _haveOrigin;

    /// <summary>The divisor that turns inset pixels into the item's units; never 0 or below.</summary>
    public static float Divisor(float ratio, float addDistanceAndroid)
    {
        float d = ratio - addDistanceAndroid;
        return d <= 0 ? 1f : d;
    }

    public static Vector2 TallPosition(Vector2 origin, float safeHeight, float screenHeight, float divisor) =>
        new(origin.X, origin.Y + (safeHeight - screenHeight) / divisor);

    public static Vector2 WidePosition(Vector2 origin, float safeWidth, float screenWidth, float divisor) =>
        new(origin.X + (safeWidth - screenWidth) / divisor, origin.Y);

    public Vector2 GetTallScreenSafe()
    {
        testInEditor = false;
        var s = Runtime.Screen;
        return TallPosition(originPosition, s.SafeArea.Height, s.Height, Divisor(ratio, addDistanceAndroid));
    }

    public Vector2 GetWideScreenSafe()
    {
        testInEditor = false;
        var s = Runtime.Screen;
        return WidePosition(originPosition, s.SafeArea.Width, s.Width, Divisor(ratio, addDistanceAndroid));
    }

    protected override void Fit()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect == null) return;
        var s = Runtime.Screen;
        if (!_haveOrigin)
        {
            originPosition = rect.AnchoredPosition;
            _haveOrigin = true;
            Runtime.Log.Debug($"Width : {s.Width} - Height: {s.Height}");
            Runtime.Log.Debug($"Safe Area Width : {s.SafeArea.Width} - Height: {s.SafeArea.Height}");
        }
        var at = originPosition;
        if (tallScreen) at = GetTallScreenSafe();
        if (wideScreen) at = GetWideScreenSafe();
        rect.AnchoredPosition = at;
    }
}

/// <summary>The play screen's bottom picture, placed and scaled by a fixed table of screen aspects.</summary>
public sealed class BottomSize : ScreenFitter
{
    public float scale;
    public Vector3 pos;
    public int height = 16, width = 10;
    private Vector3 _authoredPosition, _authoredScale;
    private bool _haveAuthored;

    /// <summary>The placement for an aspect (compared exactly), or none: the picture then stays as authored.</summary>
    public static (Vector3 Position, float Scale)? Lookup(float aspect) => aspect switch
    {
        1.6f => (new Vector3(-0.11f, -6.38f, 0), 0.4959029f),
        1.78f => (new Vector3(-0.11f, -6.38f, 0), 0.4405502f),
        1.5f => (new Vector3(-0.11f, -6.38f, 0), 0.5260611f),
        1.33f => (new Vector3(-0.11f, -6.38f, 0), 0.5913452f),
        1.67f => (new Vector3(-0.11f, -6.38f, 0), 0.4776473f),
        1.25f => (new Vector3(-0.11f, -6.69f, 0), 0.6426266f),
        2.0f => (new Vector3(-0.11f, -6.38f, 0), 0.3959621f),
        _ => null,
    };

    protected override void Fit()
    {
        if (!_haveAuthored)
        {
            (_authoredPosition, _authoredScale, _haveAuthored) = (Transform.Position, Transform.LocalScale, true);
        }
        var row = Lookup(ScreenShape.Aspect(Runtime.Screen.Width, Runtime.Screen.Height));
        if (row is { } r)
        {
            pos = r.Position;
            scale = r.Scale;
            Transform.Position = r.Position;
            Transform.LocalScale = Vector3.One * r.Scale;
        }
        else
        {
            Transform.Position = _authoredPosition;
            Transform.LocalScale = _authoredScale;
        }
    }
}

/// <summary>
/// Keeps an interface item clear of the banner advert: when the banner service starts it moves the
/// item to the height <see cref="distance"/> − <see cref="addDistanceAndroid"/> (its x kept), and when
/// the banner goes the item returns where it was authored. Without a banner the item never moves.
/// </summary>
public sealed class SpaceHasBanner : Component
{
    public RectTransform? rect;
    public float distance = 1f;
    public float addDistanceRationLarge2 = 30f, addDistanceTabletIOS = 30f, addDistanceAndroid = 30f;

    private float _authoredY;
    private bool _spaced;

    public static float BannerY(float distance, float addDistanceAndroid) => distance - addDistanceAndroid;

    /// <summary>Marks <paramref name="item"/> to stand at the height <paramref name="bannerY"/> while the banner shows.</summary>
    public static SpaceHasBanner Carry(SceneObject item, float bannerY)
    {
        var space = item.AddComponent<SpaceHasBanner>();
        space.distance = bannerY + space.addDistanceAndroid;
        return space;
    }

    public void SpaceUI()
    {
        rect ??= GetComponent<RectTransform>();
        if (rect == null) return;
        if (!_spaced) (_authoredY, _spaced) = (rect.AnchoredPosition.Y, true);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, BannerY(distance, addDistanceAndroid));
    }

    /// <summary>The banner has gone: back to the authored height.</summary>
    public void Unspace()
    {
        if (!_spaced || rect == null) return;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, _authoredY);
        _spaced = false;
    }
}

/// <summary>The play scene's background, chosen by the level: one picture for every five levels, over again every 20.</summary>
public sealed class BackGroundChange : Component
{
    public const int maxStageBackGround = 20;

    public Sprite?[] backgrounds = [];
    public SpriteRenderer? bg;
    public SpriteRenderer? ground;

    /// <summary>The picture of level <paramref name="level"/>: 1–5 the first, 6–10 the second, 11–15 the third, 16–20 the fourth.</summary>
    public static int BackgroundIndex(int level)
    {
        int l = level;
        if (l > maxStageBackGround) l -= maxStageBackGround * (l / maxStageBackGround);
        if (l > 15) return 3;
        if (l > 10) return 2;
        if (l > 5) return 1;
        return 0;
    }

    protected override void Awake()
    {
        int index = BackgroundIndex(Runtime.Settings.GetInt(SettingsKeys.OpenLevel, SettingsKeys.OpenLevelDefault));
        if (bg == null || index >= backgrounds.Length || backgrounds[index] is not { } picture) return;
        // The new picture covers the same stretch of the world as the one it replaces.
        var before = bg.Sprite?.WorldSize;
        bg.Sprite = picture;
        if (before is { } was && picture.WorldSize.X > 0 && picture.WorldSize.Y > 0)
        {
            var s = bg.Transform.LocalScale;
            bg.Transform.LocalScale = new System.Numerics.Vector3(s.X * was.X / picture.WorldSize.X, s.Y * was.Y / picture.WorldSize.Y, s.Z);
        }
    }
}
