using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Game.Ads;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Ads;

public sealed class FeedTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly string _data = Directory.CreateTempSubdirectory("poplar-xdg-").FullName;

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private static byte[] Png(int width, int height) => PngEncoder.Encode(new RgbaImage(width, height));

    private void Install(string id)
    {
        Directory.CreateDirectory(Path.Combine(_data, "applications"));
        File.WriteAllText(Path.Combine(_data, "applications", id + ".desktop"), "[Desktop Entry]\nName=" + id + "\n");
    }

    private string App(string id, string banner = "", string icon = "", string? link = null)
    {
        link ??= "https://apps.example.org/details?id=" + id;
        return $$"""{"banner": "{{(banner.Contains(':') ? banner : _server.Address(banner))}}", "icon": "{{(icon.Contains(':') ? icon : _server.Address(icon))}}", "link_id": "{{link}}", "link_ios": "https://ios.example.org/{{id}}", "rating": 5}""";
    }

    private void ServeFeed(params string[] apps) => _server.Serve("/feed.json", "{\"private_ad\": [" + string.Join(", ", apps) + "], \"version\": 2}");

    /// <summary>A game on the level map with the feed at /feed.json, apps looked up in the test's own data folder.</summary>
    private (HeadlessHost Host, GameContext Game) Map(string feedPath = "/feed.json")
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        using var current = rt.Enter();
        var game = GameContext.For(rt);
        game.AdConfig = new LevelEditorBase { feed = _server.Address(feedPath) };
        game.Feed.Installed = new InstalledApps([_data]);
        GameBoot.Prepare(rt);
        rt.Scenes.LoadScene(MapScene.Name);
        Settle(host);
        return (host, game);
    }

    /// <summary>Runs frames until no download is under way (each one ends within its time-out).</summary>
    private static void Settle(HeadlessHost host)
    {
        var feed = GameContext.For(host.Runtime).Feed;
        for (int quiet = 0; quiet < 3;)
        {
            if (feed.Pending is { } t) { try { t.Wait(); } catch (AggregateException) { } quiet = 0; }
            else quiet++;
            host.Step();
        }
    }

    private static ServerAds Live(HeadlessHost host) => host.Runtime.Objects.FindAll<ServerAds>().Single(s => s.IsAlive);

    [Fact]
    public void The_first_app_installed_promotes_the_second_whose_banner_shows_once_825_wide_and_whose_icon_shows()
    {
        Install("org.poplar.first");
        _server.Serve("/b1.png", Png(10, 10));
        _server.Serve("/i1.png", Png(10, 10));
        _server.Serve("/b2.png", Png(1650, 600));
        _server.Serve("/i2.png", Png(64, 64));
        ServeFeed(App("org.poplar.first", "/b1.png", "/i1.png"), App("org.poplar.second", "/b2.png", "/i2.png"));
        var (host, game) = Map();
        using var _ = host;
        using var current = host.Runtime.Enter();
        var ads = Live(host);

        Assert.Equal(1, game.Feed.AdIndex);
        Assert.Equal(0, _server.Hits("/b1.png") + _server.Hits("/i1.png"));
        Assert.Equal(1, _server.Hits("/b2.png"));
        Assert.Equal(1, _server.Hits("/i2.png"));
        // Shown once by itself, the banner 825 × 300.
        Assert.True(ads.AdScreen!.ActiveInHierarchy);
        Assert.Equal(new Vector2(825, 300), ads.AdImage!.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Same(game.Feed.BannerSprite, ads.AdImage.GetComponent<Image>()!.Sprite);
        Assert.True(ads.AdIcon!.ActiveInHierarchy);
        Assert.Equal(64, ads.AdIcon.GetComponent<Image>()!.Sprite!.Width);
        Assert.Contains("Got I:\t1", host.Log.Recent);
        foreach (var line in new[] { "********LaunchOtherApp", "Banner Start", "Banner Done", "Banner downloaded", "Icon Start", "Icon Done" })
            Assert.Contains(line, host.Log.Recent);

        // The banner opens the app's page (an http address) and closes; the icon shows it again.
        var opened = new List<string>();
        game.OpenLink = opened.Add;
        ads.AdImage.GetComponent<Button>()!.Click();
        Assert.Equal(["https://apps.example.org/details?id=org.poplar.second"], opened);
        Assert.False(ads.AdScreen.ActiveSelf);
        ads.AdIcon.GetComponent<Button>()!.Click();
        Assert.True(ads.AdScreen.ActiveSelf);
    }

    [Fact]
    public void Returning_to_the_map_downloads_nothing_again_and_the_new_map_shows_the_icon()
    {
        Install("org.poplar.first");
        _server.Serve("/b2.png", Png(200, 100));
        _server.Serve("/i2.png", Png(32, 32));
        ServeFeed(App("org.poplar.first", "/b1.png", "/i1.png"), App("org.poplar.second", "/b2.png", "/i2.png"));
        var (host, game) = Map();
        using var _ = host;
        using var current = host.Runtime.Enter();
        int hits = _server.AllHits;
        Assert.Equal(3, hits);

        host.Runtime.Scenes.LoadScene(MapScene.Name);
        Settle(host);
        Assert.Equal(hits, _server.AllHits);
        Assert.Single(host.Runtime.Objects.FindAll<ServerAds>(), s => s.IsAlive);
        var ads = Live(host);
        Assert.True(ads.AdIcon!.IsAlive && ads.AdIcon.ActiveInHierarchy);
        // Shown by itself only the first time.
        Assert.False(ads.AdScreen!.ActiveSelf);
        Assert.Equal(1, game.Feed.AdIndex);
    }

    [Theory]
    [InlineData("{\"private_ad\": []}")]
    [InlineData("{\"other\": 1}")]
    [InlineData("{\"private_ad\": [")]
    [InlineData("not json at all")]
    [InlineData("{\"private_ad\": \"text\"}")]
    [InlineData("null")]
    public void A_feed_with_no_entries_or_a_malformed_one_shows_nothing_and_asks_for_nothing_more(string feed)
    {
        _server.Serve("/feed.json", feed);
        var (host, game) = Map();
        using var _ = host;
        using var current = host.Runtime.Enter();
        var ads = Live(host);
        Assert.Equal(-1, game.Feed.AdIndex);
        Assert.Equal(1, _server.AllHits);
        Assert.False(ads.AdScreen!.ActiveSelf);
        Assert.False(ads.AdIcon!.ActiveSelf);
    }

    [Fact]
    public void When_every_app_is_installed_nothing_is_downloaded()
    {
        Install("org.poplar.first");
        Install("org.poplar.second");
        ServeFeed(App("org.poplar.first", "/b1.png", "/i1.png"), App("org.poplar.second", "/b2.png", "/i2.png"));
        var (host, game) = Map();
        using var _ = host;
        Assert.Equal(-1, game.Feed.AdIndex);
        Assert.Equal(1, _server.AllHits);
        Assert.Contains("All Apps installed", host.Log.Recent);
    }

    [Fact]
    public void Entries_with_an_address_that_is_not_http_are_skipped_and_never_asked_for()
    {
        _server.Serve("/b3.png", Png(20, 10));
        _server.Serve("/i3.png", Png(8, 8));
        ServeFeed(
            App("org.poplar.script", "/b1.png", "/i1.png", link: "javascript:alert(1)//?id=org.poplar.script"),
            App("org.poplar.file", "file:///etc/passwd", "/i2.png"),
            App("org.poplar.path", "/b2.png", "/i2.png", link: "https://apps.example.org/details?id=../../etc/passwd"),
            App("org.poplar.good", "/b3.png", "/i3.png"));
        var (host, game) = Map();
        using var _ = host;
        Assert.Equal(3, game.Feed.AdIndex);
        Assert.Equal(3, _server.AllHits);
        Assert.Equal(1, _server.Hits("/b3.png"));
    }

    [Fact]
    public void Only_the_first_hundred_apps_of_a_feed_are_looked_at()
    {
        var skipped = Enumerable.Range(0, ServerAds.MaxEntries).Select(i => App("org.poplar.n" + i, "file:///b.png", "/i.png"));
        ServeFeed([.. skipped, App("org.poplar.late", "/b.png", "/i.png")]);
        var (host, game) = Map();
        using var _ = host;
        Assert.Equal(ServerAds.MaxEntries, game.Feed.Inv.Count);
        Assert.Equal(-1, game.Feed.AdIndex);
        Assert.Equal(1, _server.AllHits);
    }

    [Fact]
    public void A_truncated_banner_still_lets_the_icon_come_and_a_truncated_icon_leaves_the_icon_hidden()
    {
        var png = Png(300, 100);
        _server.Serve("/b.png", png[..(png.Length / 2)]);
        _server.Serve("/i.png", Png(16, 16));
        ServeFeed(App("org.poplar.a", "/b.png", "/i.png"));
        var (host, game) = Map();
        using (host)
        {
            var ads = Live(host);
            Assert.Null(game.Feed.Banner);
            Assert.False(ads.AdScreen!.ActiveSelf);
            Assert.True(ads.AdIcon!.ActiveSelf);
        }

        _server.Serve("/b.png", Png(300, 100));
        var icon = Png(16, 16);
        _server.Serve("/i.png", icon[..(icon.Length - 20)]);
        (host, game) = Map();
        using (host)
        {
            var ads = Live(host);
            Assert.NotNull(game.Feed.Banner);
            Assert.True(ads.AdScreen!.ActiveSelf);
            Assert.False(ads.AdIcon!.ActiveSelf);
        }
    }

    [Fact]
    public async Task A_server_that_never_answers_neither_holds_up_a_frame_nor_a_request_past_its_time_out()
    {
        _server.NeverAnswer("/feed.json");
        var ex = await Assert.ThrowsAsync<FeedException>(() => FeedClient.GetAsync(_server.Address("/feed.json"), FeedClient.FeedLimit, default, TimeSpan.FromMilliseconds(300)));
        Assert.Contains("no answer within", ex.Message);

        var host = new HeadlessHost();
        using var _ = host;
        using var current = host.Runtime.Enter();
        var game = GameContext.For(host.Runtime);
        game.AdConfig = new LevelEditorBase { feed = _server.Address("/feed.json") };
        GameBoot.Prepare(host.Runtime);
        host.Runtime.Scenes.LoadScene(MapScene.Name);
        // The map plays on while the request waits: frames go by with the download still under way.
        host.Step(30);
        Assert.True(game.Feed.Busy);
        Assert.Equal(-1, game.Feed.AdIndex);
    }

    [Fact]
    public async Task Pictures_that_arrive_during_play_show_on_the_next_map()
    {
        var release = new TaskCompletionSource();
        _server.ServeWhen("/b.png", Png(330, 120), release.Task);
        _server.Serve("/i.png", Png(24, 24));
        ServeFeed(App("org.poplar.slow", "/b.png", "/i.png"));
        var host = new HeadlessHost();
        using var _ = host;
        using var current = host.Runtime.Enter();
        var game = GameContext.For(host.Runtime);
        game.AdConfig = new LevelEditorBase { feed = _server.Address("/feed.json") };
        game.Feed.Installed = new InstalledApps([_data]);
        GameBoot.Prepare(host.Runtime);
        host.Runtime.Scenes.LoadScene(MapScene.Name);
        while (_server.Hits("/b.png") == 0)
        {
            if (game.Feed.Pending is { } t) await Task.WhenAny(t, Task.Delay(20));
            host.Step();
        }

        // The banner is still on its way when a level starts; it comes during play.
        GameBoot.StartLevel(host.Runtime, 1);
        host.Step(5);
        Assert.True(game.Feed.Busy);
        release.SetResult();
        Settle(host);
        Assert.Equal(0, host.Runtime.ErrorCount);
        Assert.NotNull(game.Feed.S);

        host.Runtime.Scenes.LoadScene(MapScene.Name);
        Settle(host);
        var ads = Live(host);
        Assert.True(ads.AdIcon!.ActiveInHierarchy);
        Assert.Same(game.Feed.S, ads.AdIcon.GetComponent<Image>()!.Sprite);
        Assert.Equal(3, _server.AllHits);
    }

    [Fact]
    public async Task Answers_over_their_limit_are_refused_whether_their_length_is_given_or_not()
    {
        _server.Stream("/huge.png", 50L * 1024 * 1024);
        var streamed = await Assert.ThrowsAsync<FeedException>(() => FeedClient.GetAsync(_server.Address("/huge.png"), FeedClient.PictureLimit));
        Assert.Contains("larger than", streamed.Message);
        _server.Serve("/big.json", new byte[FeedClient.FeedLimit + 1]);
        var given = await Assert.ThrowsAsync<FeedException>(() => FeedClient.GetAsync(_server.Address("/big.json"), FeedClient.FeedLimit));
        Assert.Contains("larger than", given.Message);
        _server.Serve("/fits.json", new byte[FeedClient.FeedLimit]);
        Assert.Equal(FeedClient.FeedLimit, (await FeedClient.GetAsync(_server.Address("/fits.json"), FeedClient.FeedLimit)).Length);
        var missing = await Assert.ThrowsAsync<FeedException>(() => FeedClient.GetAsync(_server.Address("/none"), FeedClient.FeedLimit));
        Assert.Equal("status 404", missing.Message);
    }

    [Theory]
    [InlineData(1650, 600, 825, 300)]
    [InlineData(825, 825, 825, 825)]
    [InlineData(400, 100, 825, 206.25f)]
    public void The_banner_shows_825_wide_in_its_own_proportions(int w, int h, float shownW, float shownH)
    {
        Assert.Equal(new Vector2(shownW, shownH), ServerAds.BannerShownSize(w, h));
    }

    [Fact]
    public void Pictures_decode_without_a_window_and_unsound_ones_are_refused()
    {
        var image = new RgbaImage(3, 2);
        image[2, 1] = new Rgba(10, 20, 30, 40);
        var decoded = PictureDecoder.Decode(PngEncoder.Encode(image));
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(new Rgba(10, 20, 30, 40), decoded[2, 1]);

        var wide = PngEncoder.Encode(new RgbaImage(PictureDecoder.MaxSide + 1, 1));
        Assert.Contains("at most 4096 x 4096", Assert.Throws<FeedException>(() => PictureDecoder.Decode(wide)).Message);
        Assert.Throws<FeedException>(() => PictureDecoder.Decode([]));
        Assert.Throws<FeedException>(() => PictureDecoder.Decode("<html>not a picture</html>"u8.ToArray()));
        var png = PngEncoder.Encode(new RgbaImage(40, 40));
        Assert.Throws<FeedException>(() => PictureDecoder.Decode(png[..40]));
    }

    [Theory]
    [InlineData("http://example.org/feed.json", true)]
    [InlineData("https://example.org:8443/a?b=c", true)]
    [InlineData("HTTP://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:text/html,hi", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("/feed.json", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_web_addresses(string? address, bool web)
    {
        Assert.Equal(web, FeedClient.IsWebAddress(address));
    }

    [Theory]
    [InlineData("org.example.app", true)]
    [InlineData("com.example.my-app_2", true)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("app;rm -rf", false)]
    [InlineData(null, false)]
    public void Only_sound_app_identifiers_are_looked_up(string? id, bool sound)
    {
        Assert.Equal(sound, InstalledApps.IsSoundId(id));
    }

    [Fact]
    public void The_feed_reader_matches_members_by_exact_name_and_writes_the_same_form_back()
    {
        var apps = JsonHelper.FromJson<Inventory>("""{"private_ad": [{"banner": "b", "Icon": "wrong case", "link_id": "x?id=org.a=b", "extra": [1]}]}""");
        var app = Assert.Single(apps);
        Assert.Equal("b", app.banner);
        Assert.Null(app.icon);
        Assert.Null(app.link_ios);
        Assert.Equal("org.a", app.PackageId);
        Assert.Equal(apps, JsonHelper.FromJson<Inventory>(JsonHelper.ToJson(apps)));
    }
}
