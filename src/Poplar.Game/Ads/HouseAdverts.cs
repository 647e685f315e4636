using System.Globalization;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Meta;
using Poplar.Game.Scenes;
using P = Poplar.Game.Scenes.PlayScreenLayout;

namespace Poplar.Game.Ads;

/// <summary>
/// The desktop's advert service. No advert network serves a desktop game, so it shows the game's own
/// house adverts: a full-screen panel with a visible countdown and a close button. An interstitial can
/// be closed once its countdown has run out; a rewarded advert completes when its countdown runs out,
/// and one closed before that grants nothing. The panel shows the cross-promotion banner when one was
/// downloaded, else a card for the game itself. One panel shows at a time.
/// </summary>
public sealed class HouseAdverts(GameRuntime runtime) : IAdvertService
{
    private AdvertPanel? _panel;
    private BannerStrip? _banner;
    private bool _bannerWanted;

    private LevelEditorBase Config => GameContext.For(runtime).AdConfig;

    private bool PanelOpen => _panel is { IsAlive: true } p && p.SceneObject.ActiveInHierarchy;

    // House adverts need no loading: a rewarded one is ready whenever the service is, even while an
    // interstitial shows (the lose sequence asks while the game-over interstitial is up).
    public bool RewardedReady(bool videoOnly = false) => Config.advertsReady;

    public bool InterstitialReady(AdType type) => Config.advertsReady && !PanelOpen && type != AdType.SecondNetworkInterstitial;

    public bool ShowInterstitial(AdType type)
    {
        if (!InterstitialReady(type)) return false;
        _panel = AdvertPanel.Open(runtime, rewarded: false, Config.advertSeconds, null);
        return true;
    }

    public void ShowRewarded(bool videoOnly, Action<AdResult> done)
    {
        if (!RewardedReady(videoOnly)) { done(AdResult.Failed); return; }
        // One panel at a time: an advert still showing gives way (as closed) to the one asked for.
        if (PanelOpen) _panel!.Close(force: true);
        _panel = AdvertPanel.Open(runtime, rewarded: true, Config.advertSeconds, done);
    }

    public bool BannerShowing => _banner is { IsAlive: true } b && b.SceneObject.ActiveInHierarchy;

    public void SetBanner(bool show)
    {
        _bannerWanted = show;
        if (show && !BannerShowing) _banner = BannerStrip.Open(runtime, Config.bannerSpace);
        else if (!show && _banner is { IsAlive: true } b)
        {
            runtime.Destroy(b.SceneObject);
            foreach (var item in runtime.Objects.FindAll<SpaceHasBanner>()) item.Unspace();
        }
    }

    /// <summary>A new scene: the banner comes back in it when it is on.</summary>
    public void SceneLoaded()
    {
        if (_bannerWanted && !BannerShowing) _banner = BannerStrip.Open(runtime, Config.bannerSpace);
    }
}

/// <summary>The authored values of the advert panel and the banner strip (interface units of the 1080 × 1920 screen).</summary>
public static class AdvertLooks
{
    public const string PanelName = "Advert", BannerName = "Banner";
    public const int CanvasOrder = 40;
    public static readonly Rgba Backdrop = new(6, 10, 24, 235);
    public static readonly Vector2 CardSize = new(900, 1300), BannerSize = new(900, 327);
    public static readonly Vector2 CountdownPosition = new(0, -760), CountdownSize = new(900, 100);
    public static readonly Vector2 ClosePosition = new(-70, -70), CloseSize = new(120, 120);
    public static readonly Vector2 CardTitlePosition = new(0, 420), CardTitleSize = new(800, 180);
    public static readonly Vector2 CardTextPosition = new(0, -330), CardTextSize = new(800, 300);
    public static readonly Vector2 BadgePosition = new(0, 740), BadgeSize = new(600, 70);
    public static readonly float[] CardBubbleX = [-240, -80, 80, 240];
    public static readonly Vector2 CardBubbleSize = new(150, 150);
    public const float CardBubbleY = 60, CountdownFontSize = 56, CardTitleFontSize = 150, CardTextFontSize = 54, BadgeFontSize = 36;
    public static readonly string[] CardBubbles = [ArtNames.BallBlue, ArtNames.BallRed, ArtNames.BallGreen, ArtNames.BallBlue];
    public const float BannerStripHeight = 150;
    public static readonly Rgba BannerColour = new(30, 40, 80, 240);
    public const string CardTitle = "POPLAR", CardText = "AIM, BOUNCE AND POP!\nFREE THE PANDAS\nIN FOUR LANDS", Badge = "ADVERT";
}

/// <summary>
/// The full-screen advert panel: the content, the countdown under it and the close button. It tells
/// its listener once how it ended; a panel taken down with its scene counts as closed.
/// </summary>
public sealed class AdvertPanel : Component
{
    public bool rewarded;
    public float secondsLeft;
    public Label? countdown;
    public SceneObject? closeButton;
    private Action<AdResult>? _done;
    private bool _ended;

    /// <summary>The panel is waiting for its countdown.</summary>
    public bool Counting => !_ended && secondsLeft > 0;

    /// <summary>Builds and shows the panel in the current scene.</summary>
    public static AdvertPanel Open(GameRuntime rt, bool rewarded, float seconds, Action<AdResult>? done)
    {
        var root = rt.CreateObject(AdvertLooks.PanelName);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = P.MatchWidthOrHeight;
        canvas.SortOrder = AdvertLooks.CanvasOrder;
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<InterfaceGroup>();
        var dim = root.AddComponent<Image>();
        dim.Color = AdvertLooks.Backdrop;
        dim.RaycastTarget = true;

        var feed = GameContext.For(rt).Feed;
        if (feed.BannerSprite is { } banner)
        {
            var image = MenuUi.Picture(rt, root, "Content", null, Rgba.White, Vector2.Zero, ServerAds.BannerShownSize(banner.Width, banner.Height, AdvertLooks.CardSize.X));
            image.Sprite = banner;
            image.Color = Rgba.White;
        }
        else Card(rt, root);
        MenuUi.Text(rt, root, "Badge", AdvertLooks.Badge, AdvertLooks.BadgePosition, AdvertLooks.BadgeSize, AdvertLooks.BadgeFontSize);

        var panel = root.AddComponent<AdvertPanel>();
        panel.rewarded = rewarded;
        panel.secondsLeft = seconds;
        panel._done = done;
        panel.countdown = MenuUi.Text(rt, root, "Countdown", "", AdvertLooks.CountdownPosition, AdvertLooks.CountdownSize, AdvertLooks.CountdownFontSize);
        var close = MenuUi.IconButton(rt, root, "Close", ArtNames.Close, AdvertLooks.ClosePosition, AdvertLooks.CloseSize, panel.Close, new Vector2(1, 1));
        panel.closeButton = close.SceneObject;
        panel.Refresh();
        return panel;
    }

    /// <summary>The generated card for the game itself.</summary>
    private static void Card(GameRuntime rt, SceneObject root)
    {
        var card = MenuUi.Picture(rt, root, "Content", ArtNames.Panel, P.PanelColour, Vector2.Zero, AdvertLooks.CardSize);
        if (card.Sprite is not null) card.Type = ImageType.Sliced;
        // Dark letters on the light card, as on every window's panel.
        card.SceneObject.AddComponent<PanelSurface>();
        MenuUi.Text(rt, card.SceneObject, "Title", AdvertLooks.CardTitle, AdvertLooks.CardTitlePosition, AdvertLooks.CardTitleSize, AdvertLooks.CardTitleFontSize);
        for (int i = 0; i < AdvertLooks.CardBubbleX.Length; i++)
            MenuUi.Picture(rt, card.SceneObject, "Bubble" + (i + 1).ToString(CultureInfo.InvariantCulture), AdvertLooks.CardBubbles[i], P.ButtonColour,
                new Vector2(AdvertLooks.CardBubbleX[i], AdvertLooks.CardBubbleY + (i % 2) * 60), AdvertLooks.CardBubbleSize);
        MenuUi.Text(rt, card.SceneObject, "Text", AdvertLooks.CardText, AdvertLooks.CardTextPosition, AdvertLooks.CardTextSize, AdvertLooks.CardTextFontSize);
    }

    /// <summary>What the countdown line says with <paramref name="seconds"/> left.</summary>
    public static string CountdownText(bool rewarded, float seconds)
    {
        int s = (int)MathF.Ceiling(Math.Max(0f, seconds));
        string n = s.ToString(CultureInfo.InvariantCulture);
        if (rewarded) return s > 0 ? "REWARD IN " + n : "REWARD EARNED";
        return s > 0 ? "CLOSE IN " + n : "";
    }

    protected override void Update()
    {
        if (_ended || secondsLeft <= 0) return;
        secondsLeft -= Runtime.Clock.DeltaTime;
        if (secondsLeft <= 0)
        {
            secondsLeft = 0;
            // A rewarded advert watched to its end: the reward comes and the panel goes.
            if (rewarded) { End(AdResult.Completed); return; }
        }
        Refresh();
    }

    private void Refresh()
    {
        if (countdown != null)
        {
            string text = CountdownText(rewarded, secondsLeft);
            if (countdown.Text != text) countdown.Text = text;
        }
        // An interstitial can be closed only once its countdown has run out; a rewarded one at any time.
        bool closable = rewarded || secondsLeft <= 0;
        if (closeButton != null && closeButton.ActiveSelf != closable) closeButton.SetActive(closable);
    }

    /// <summary>The close button: before the end of a rewarded advert's countdown it grants nothing.</summary>
    public void Close() => Close(force: false);

    /// <summary>Closes the panel; an interstitial still counting only when <paramref name="force"/> is set. A rewarded advert closed now grants nothing.</summary>
    public void Close(bool force)
    {
        if (_ended) return;
        if (!rewarded && secondsLeft > 0 && !force) return;
        End(AdResult.Closed);
    }

    private void End(AdResult result)
    {
        if (_ended) return;
        _ended = true;
        var done = _done;
        _done = null;
        Runtime.Destroy(SceneObject);
        done?.Invoke(result);
    }

    protected override void OnDestroy()
    {
        // Taken down with its scene before it ended: as if closed.
        if (_ended) return;
        _ended = true;
        var done = _done;
        _done = null;
        done?.Invoke(AdResult.Closed);
    }
}

/// <summary>The banner: a strip along the bottom of the screen, the feed's banner when there is one.</summary>
public sealed class BannerStrip : Component
{
    public static BannerStrip Open(GameRuntime rt, bool moveItems)
    {
        var root = rt.CreateObject(AdvertLooks.BannerName);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = P.MatchWidthOrHeight;
        canvas.SortOrder = AdvertLooks.CanvasOrder - 1;
        root.AddComponent<RectTransform>().Stretch();
        var strip = MenuUi.Picture(rt, root, "Strip", null, AdvertLooks.BannerColour, new Vector2(0, AdvertLooks.BannerStripHeight / 2),
            new Vector2(1080, AdvertLooks.BannerStripHeight), new Vector2(0.5f, 0));
        var feed = GameContext.For(rt).Feed;
        if (feed.BannerSprite is { } banner)
        {
            var picture = MenuUi.Picture(rt, strip.SceneObject, "Picture", null, Rgba.White, Vector2.Zero,
                new Vector2(AdvertLooks.BannerStripHeight * banner.Width / Math.Max(1, banner.Height), AdvertLooks.BannerStripHeight));
            picture.Sprite = banner;
        }
        else MenuUi.Text(rt, strip.SceneObject, "Text", AdvertLooks.CardTitle + ": " + AdvertLooks.CardText.Split('\n')[0], Vector2.Zero,
            new Vector2(1000, AdvertLooks.BannerStripHeight), AdvertLooks.BadgeFontSize + 10);
        var component = root.AddComponent<BannerStrip>();
        if (moveItems)
            foreach (var item in rt.Objects.FindAll<SpaceHasBanner>()) item.SpaceUI();
        return component;
    }
}

/// <summary>
/// The sign of a reward granted: its picture (a heart, a gem) in front of everything, growing and
/// fading for a moment, with its count beneath ("+10").
/// </summary>
public sealed class RewardFlash : Component
{
    public const float Seconds = 1.2f, StartSize = 160, EndSize = 420;
    public static readonly Vector2 CountOffset = new(0, -260), CountSize = new(600, 120);

    public Image? picture;
    public Label? count;
    private float _age;

    public static RewardFlash Show(GameRuntime rt, string sprite, Rgba fallback, string text)
    {
        var root = rt.CreateObject("RewardFlash");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = P.MatchWidthOrHeight;
        canvas.SortOrder = AdvertLooks.CanvasOrder + 1;
        root.AddComponent<RectTransform>().Stretch();
        var flash = root.AddComponent<RewardFlash>();
        flash.picture = MenuUi.Picture(rt, root, "Picture", sprite, fallback, Vector2.Zero, new Vector2(StartSize, StartSize));
        flash.count = MenuUi.Text(rt, root, "Count", text, CountOffset, CountSize, P.TitleFontSize);
        return flash;
    }

    protected override void Update()
    {
        _age += Runtime.Clock.DeltaTime;
        float t = Math.Clamp(_age / Seconds, 0f, 1f);
        byte alpha = (byte)(255 * (t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f));
        if (picture != null)
        {
            float size = StartSize + (EndSize - StartSize) * MathF.Sqrt(t);
            picture.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(size, size);
            picture.Color = picture.Color with { A = alpha };
        }
        if (count != null) count.Color = count.Color with { A = alpha };
        if (t >= 1f) Runtime.Destroy(SceneObject);
    }
}
