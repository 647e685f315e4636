using System.Globalization;
using System.Numerics;
using System.Text;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Ads;

/// <summary>The cross-promotion feed's state for one run: kept by the game, read by the feed component and the advert panel.</summary>
public sealed class FeedState
{
    /// <summary>A feed component exists for this run (<see cref="ServerAds.created"/>).</summary>
    public bool Created;

    /// <summary>The banner and icon have been set up once this run (<see cref="ServerAds.AdShown"/>).</summary>
    public bool AdShown;

    /// <summary>Whether the downloads have started, and how many requests were made this run.</summary>
    public bool Started;
    public int Requests;

    /// <summary>The apps of the feed, in feed order.</summary>
    public List<Inventory> Inv = new();

    /// <summary>The app promoted, or −1.</summary>
    public int AdIndex = -1;

    /// <summary>The downloaded banner and its sprite, and the icon's sprite.</summary>
    public RgbaImage? Banner;
    public Sprite? BannerSprite;
    public Sprite? S;

    /// <summary>Where "installed" is looked up; the session's XDG data directories unless set.</summary>
    public InstalledApps? Installed;

    /// <summary>A download still under way (the game never waits for it).</summary>
    public bool Busy => Pending is not null;

    internal Task<byte[]>? Pending;
    internal Action<byte[]?, string?>? OnDone;
}

/// <summary>
/// The cross-promotion feed: once per run it downloads a small JSON list of the maker's other apps,
/// picks the first one not installed, downloads its banner and icon, and shows the icon on the level
/// map; the icon shows the banner, and the banner opens the app's page with the desktop's opener. One
/// component lives for the whole run; the copies later map scenes make hand it their buttons and go.
/// Downloads run beside the game and are looked at once a frame: a slow server never slows a frame.
/// </summary>
public sealed class ServerAds : Component
{
    /// <summary>The banner is shown this wide on the map.</summary>
    public const float BannerWidth = 825f;

    /// <summary>The most apps of a feed looked at; the rest are ignored.</summary>
    public const int MaxEntries = 100;

    /// <summary>Pixels of a downloaded picture per world unit.</summary>
    public const float PicturePixelsPerUnit = 100f;

    public static bool created { get => GameContext.Current.Feed.Created; set => GameContext.Current.Feed.Created = value; }
    public static bool AdShown { get => GameContext.Current.Feed.AdShown; set => GameContext.Current.Feed.AdShown = value; }

    /// <summary>The feed's address: empty means no feed and no request.</summary>
    public string XMLURL = "";

    public SceneObject? AdScreen, AdIcon, AdImage;
    public float Width = 400;

    private FeedState Feed => GameContext.For(Runtime).Feed;

    /// <summary>The size the banner shows at: <paramref name="width"/> wide, its height kept in proportion.</summary>
    public static Vector2 BannerShownSize(int pictureWidth, int pictureHeight, float width = BannerWidth) =>
        new(width, pictureWidth <= 0 ? 0 : width * pictureHeight / pictureWidth);

    protected override void Start()
    {
        var feed = Feed;
        if (feed.Created)
        {
            // A later map: the live component takes this map's buttons, and this copy goes.
            var live = Runtime.Objects.FindAll<ServerAds>().FirstOrDefault(s => s != this && s.IsAlive);
            if (live != null && AdScreen != null) live.Bind(AdScreen, AdIcon);
            Runtime.Destroy(SceneObject);
            return;
        }
        Runtime.DontDestroyOnLoad(SceneObject);
        feed.Created = true;
        if (AdScreen != null) Bind(AdScreen, AdIcon);
        if (XMLURL.Length == 0) return;
        feed.Started = true;
        Request(XMLURL, FeedClient.FeedLimit, FeedArrived);
    }

    /// <summary>Takes a map's banner window and icon button, and shows the icon when its picture is there.</summary>
    public void Bind(SceneObject screen, SceneObject? icon)
    {
        AdScreen = screen;
        AdIcon = icon;
        AdImage = screen.Transform.Find("Image")?.SceneObject ?? (screen.Transform.ChildCount > 0 ? screen.Transform.GetChild(0).SceneObject : null);
        if (AdImage?.GetComponent<Button>() is { } banner)
        {
            banner.RemoveAllListeners();
            banner.AddListener(OpenAdURL);
        }
        if (icon?.GetComponent<Button>() is { } button)
        {
            button.RemoveAllListeners();
            button.AddListener(ShowAd);
        }
        ShowIcon();
    }

    private void Request(string address, int limit, Action<byte[]?, string?> done)
    {
        var feed = Feed;
        feed.Requests++;
        feed.Pending = Task.Run(() => FeedClient.GetAsync(address, limit));
        feed.OnDone = done;
    }

    protected override void Update()
    {
        var feed = Feed;
        if (feed.Pending is not { IsCompleted: true } task) return;
        var done = feed.OnDone;
        feed.Pending = null;
        feed.OnDone = null;
        if (task.IsCompletedSuccessfully) done?.Invoke(task.Result, null);
        else done?.Invoke(null, task.Exception?.InnerException?.Message ?? "failed");
    }

    /// <summary>Waits for the download under way (tools and tests only; the game never waits).</summary>
    public void FinishDownloads()
    {
        var feed = Feed;
        while (feed.Pending is { } task)
        {
            try { task.Wait(); } catch (AggregateException) { }
            Update();
        }
    }

    private void FeedArrived(byte[]? data, string? error)
    {
        var feed = Feed;
        if (data is null) { Runtime.Log.Debug("feed: " + error); return; }
        try
        {
            feed.Inv = JsonHelper.FromJson<Inventory>(Encoding.UTF8.GetString(data)).Where(e => e is not null).Take(MaxEntries).ToList();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Runtime.Log.Debug("feed: not a feed (" + e.Message.Split('.')[0] + ")");
            return;
        }
        feed.AdIndex = AndroidAppIndex();
        if (feed.AdIndex < 0) return;
        DownloadBanner(feed.Inv[feed.AdIndex], then: () =>
        {
            if (feed.Banner is not null && !feed.AdShown) LoadIcon();
            DownloadIcon(feed.Inv[feed.AdIndex]);
        });
    }

    /// <summary>The index of the first app of the feed that is not installed and whose addresses are all web addresses; −1 when there is none.</summary>
    public int AndroidAppIndex()
    {
        var feed = Feed;
        Runtime.Log.Debug("********LaunchOtherApp");
        var installed = feed.Installed ??= InstalledApps.FromEnvironment();
        int i = 0;
        try
        {
            for (; i < feed.Inv.Count; i++)
            {
                var entry = feed.Inv[i];
                // An entry with an address that is not http(s), or without an app identifier, is skipped.
                if (!FeedClient.IsWebAddress(entry.banner) || !FeedClient.IsWebAddress(entry.icon) || !FeedClient.IsWebAddress(entry.link_id)) continue;
                if (!InstalledApps.IsSoundId(entry.PackageId)) continue;
                if (installed.IsInstalled(entry.PackageId!)) continue;
                Runtime.Log.Debug("Got I:\t" + i.ToString(CultureInfo.InvariantCulture));
                return i;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Runtime.Log.Debug("exception:\t" + e.Message);
            return i < feed.Inv.Count ? i : -1;
        }
        Runtime.Log.Debug("All Apps installed");
        return -1;
    }

    private void DownloadBanner(Inventory entry, Action then)
    {
        Runtime.Log.Debug("Banner Start");
        Request(entry.banner!, FeedClient.PictureLimit, (data, error) =>
        {
            Runtime.Log.Debug("Banner Done");
            var picture = data is null ? null : Decode(data, "banner");
            if (picture is not null)
            {
                var feed = Feed;
                feed.Banner = picture;
                feed.BannerSprite = AddPicture("banner", picture);
            }
            else if (error is not null) Runtime.Log.Debug("banner: " + error);
            then();
        });
    }

    private void DownloadIcon(Inventory entry)
    {
        Runtime.Log.Debug("Icon Start");
        Request(entry.icon!, FeedClient.PictureLimit, (data, error) =>
        {
            Runtime.Log.Debug("Icon Done");
            var picture = data is null ? null : Decode(data, "icon");
            if (picture is null)
            {
                if (error is not null) Runtime.Log.Debug("icon: " + error);
                return;
            }
            Feed.S = AddPicture("icon", picture);
            ShowIcon();
        });
    }

    private static int _pictures;

    /// <summary>A downloaded picture as a sprite on a page of its own (each under a name never used before).</summary>
    private Sprite AddPicture(string what, RgbaImage picture) =>
        Poplar.Game.Art.GameSprites.For(Runtime).AddAlone("feed_" + what + "_" + Interlocked.Increment(ref _pictures).ToString(CultureInfo.InvariantCulture),
            picture, new Vector2(0.5f, 0.5f), PicturePixelsPerUnit);

    private RgbaImage? Decode(byte[] data, string what)
    {
        try { return PictureDecoder.Decode(data); }
        catch (FeedException e)
        {
            Runtime.Log.Debug(what + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Sets up the buttons once the first banner is there and shows the banner.</summary>
    public void LoadIcon()
    {
        var feed = Feed;
        if (AdScreen is { IsAlive: true }) Bind(AdScreen, AdIcon);
        ShowAd();
        if (feed.Inv.Count == 0 || AdIcon is not { IsAlive: true }) { feed.AdShown = true; return; }
        // The apps installed may have changed since the feed came: promote the first one not installed.
        int index = AndroidAppIndex();
        if (index != feed.AdIndex)
        {
            if (index < 0) return;
            feed.AdIndex = index;
            feed.Banner = null;
            feed.BannerSprite = null;
            DownloadBanner(feed.Inv[index], then: () => DownloadIcon(feed.Inv[index]));
            return;
        }
        feed.AdShown = true;
    }

    /// <summary>Shows the banner window, the banner 825 wide in its own proportions.</summary>
    public void ShowAd()
    {
        var feed = Feed;
        // The map whose banner window this was may have gone (a download that ends during play).
        if (feed.Banner is null || feed.BannerSprite is null || AdScreen is not { IsAlive: true }) return;
        Runtime.Log.Debug("Banner downloaded");
        var image = AdImage?.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = feed.BannerSprite;
            image.Color = Rgba.White;
            image.SceneObject.SetActive(true);
            var rect = image.SceneObject.GetComponent<RectTransform>();
            if (rect != null) rect.SizeDelta = BannerShownSize(feed.Banner.Width, feed.Banner.Height);
        }
        AdScreen.SetActive(true);
        AdScreen.Transform.SetAsLastSibling();
    }

    /// <summary>Shows the icon button once its picture is there.</summary>
    public void ShowIcon()
    {
        var s = Feed.S;
        if (s is null || AdIcon is not { IsAlive: true }) return;
        if (AdIcon.GetComponent<Image>() is { } image)
        {
            image.Sprite = s;
            image.Color = Rgba.White;
        }
        AdIcon.SetActive(true);
    }

    /// <summary>The banner's press: the promoted app's page, opened only when it is an http(s) address.</summary>
    public void OpenAdURL()
    {
        var feed = Feed;
        if (feed.AdIndex >= 0 && feed.AdIndex < feed.Inv.Count && feed.Inv[feed.AdIndex].link_id is { } link && FeedClient.IsWebAddress(link))
        {
            Runtime.Log.Info("opening " + Poplar.Engine.Diagnostics.SafeText.Escape(link, 200));
            GameContext.For(Runtime).OpenLink?.Invoke(link);
        }
        CloseAd();
    }

    /// <summary>Hides the banner window (its close button).</summary>
    public void CloseAd()
    {
        if (AdScreen is { IsAlive: true }) AdScreen.SetActive(false);
    }
}
