using System.Text.Json;
using Poplar.Game.Ads;
using Poplar.Game.Play.Driver;

namespace Poplar.Game.Tests.Ads;

public sealed class AdvertConfigTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-config-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_shipped_configuration_has_no_schedule_and_no_banner_so_adverts_come_only_when_asked_for()
    {
        var shipped = LevelEditorBase.Shipped();
        Assert.Empty(shipped.adsEvents);
        Assert.False(shipped.banner);
        Assert.True(shipped.houseAdverts);
        Assert.True(shipped.advertsReady);
        Assert.Equal(5f, shipped.advertSeconds);
        Assert.Equal("", shipped.feed);
    }

    [Fact]
    public void A_full_file_is_read_member_by_member_and_unknown_members_are_ignored()
    {
        var c = LevelEditorBase.Parse("""
            { "adsEvents": [ { "gameEvent": "Win", "adType": "VideoNetworkVideo", "everyLevel": 2 },
                             { "gameEvent": "GameOver", "adType": "DisplayNetworkInterstitial", "everyLevel": 1 } ],
              "rewardedGems": 25, "advertSeconds": 2.5, "advertsReady": false, "banner": true,
              "feed": "http://127.0.0.1:8000/feed.json", "androidUnit": "ignored" }
            """, out var error);
        Assert.Null(error);
        Assert.Equal([new AdEvents(GameState.Win, AdType.VideoNetworkVideo, 2), new AdEvents(GameState.GameOver, AdType.DisplayNetworkInterstitial, 1)], c!.adsEvents);
        Assert.Equal(25, c.rewardedGems);
        Assert.Equal(2.5f, c.advertSeconds);
        Assert.False(c.advertsReady);
        Assert.True(c.banner);
        Assert.Equal("http://127.0.0.1:8000/feed.json", c.feed);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"adsEvents\": {}}", "\"adsEvents\" is not a list")]
    [InlineData("{\"adsEvents\": [{\"gameEvent\": \"Winning\", \"adType\": \"VideoNetworkVideo\", \"everyLevel\": 1}]}", "\"adsEvents\"[0]: \"gameEvent\"")]
    [InlineData("{\"adsEvents\": [{\"gameEvent\": \"4\", \"adType\": \"VideoNetworkVideo\", \"everyLevel\": 1}]}", "\"adsEvents\"[0]: \"gameEvent\"")]
    [InlineData("{\"adsEvents\": [{\"gameEvent\": \"Win\", \"adType\": \"VideoNetworkVideo\"}]}", "needs \"gameEvent\", \"adType\" and \"everyLevel\"")]
    [InlineData("{\"rewardedGems\": -1}", "\"rewardedGems\"")]
    [InlineData("{\"rewardedGems\": 1.5}", "\"rewardedGems\"")]
    [InlineData("{\"advertSeconds\": 0}", "\"advertSeconds\"")]
    [InlineData("{\"advertSeconds\": \"5\"}", "\"advertSeconds\"")]
    [InlineData("{\"banner\": 1}", "\"banner\" is not true or false")]
    [InlineData("{\"feed\": \"file:///etc/passwd\"}", "\"feed\" is not an http or https address")]
    [InlineData("{\"feed\": \"javascript:alert(1)\"}", "\"feed\" is not an http or https address")]
    public void A_malformed_file_is_refused_with_a_reason(string text, string reason)
    {
        Assert.Null(LevelEditorBase.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("{ \"rewardedGems\": ")]
    [InlineData("{\"advertsReady\": \"no\"}")]
    public void Loading_a_malformed_file_gives_one_line_and_the_shipped_values(string text)
    {
        string path = Path.Combine(_dir, "bad.json");
        File.WriteAllText(path, text);
        var c = LevelEditorBase.Load(path, out var problem);
        Assert.StartsWith("config " + path + ": ", problem);
        Assert.EndsWith("; using the shipped configuration", problem);
        Assert.DoesNotContain('\n', problem!);
        Assert.True(c.advertsReady);
        Assert.Empty(c.adsEvents);
    }

    [Fact]
    public void Missing_or_oversized_files_are_refused_unread()
    {
        LevelEditorBase.Load(Path.Combine(_dir, "none.json"), out var missing);
        Assert.Contains("no such file", missing);
        string big = Path.Combine(_dir, "big.json");
        File.WriteAllText(big, "{\"feed\": \"" + new string('a', LevelEditorBase.MaxFileBytes) + "\"}");
        LevelEditorBase.Load(big, out var oversized);
        Assert.Contains("larger than", oversized);
    }

    [Fact]
    public void Play_takes_a_config_file_and_names_a_malformed_one_in_one_line_then_plays_on()
    {
        string good = Path.Combine(_dir, "good.json");
        File.WriteAllText(good, "{\"advertsReady\": false}");
        var run = CommandLine.Play(["--config", good, "--script", "tap PlayMain/Play; tap Map/Gem"]);
        Assert.Equal(0, run.ExitCode);
        var tappable = JsonDocument.Parse(run.Output).RootElement.GetProperty("tappable").EnumerateArray().Select(e => e.GetString()).ToList();
        // Not ready: the shop's advert button is hidden.
        Assert.DoesNotContain("GemsShop/Advert", tappable);

        string bad = Path.Combine(_dir, "bad.json");
        File.WriteAllText(bad, "{\"advertsReady\": nope}");
        run = CommandLine.Play(["--config", bad, "--script", "tap PlayMain/Play; tap Map/Gem"]);
        Assert.Equal(0, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith("poplar play: config " + bad + ": not valid JSON", StringComparison.Ordinal));
        tappable = JsonDocument.Parse(run.Output).RootElement.GetProperty("tappable").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("GemsShop/Advert", tappable);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/feed.json")]
    [InlineData("feed.json")]
    public void Play_refuses_a_feed_that_is_not_a_web_address(string feed)
    {
        var run = CommandLine.Play(["--feed", feed, "--script", ""]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--feed expects an http or https address", run.Error);
    }
}
