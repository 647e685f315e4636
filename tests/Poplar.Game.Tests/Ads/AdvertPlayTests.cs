using System.Text.Json;
using Poplar.Game.Play.Driver;

namespace Poplar.Game.Tests.Ads;

/// <summary>Whole sessions through "play": rewarded adverts from the map's windows, watched to the end or closed early.</summary>
public sealed class AdvertPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-ads-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsFile(params (string Key, int Value)[] values)
    {
        string path = Path.Combine(_dir, "settings-" + Guid.NewGuid().ToString("N") + ".json");
        var entries = values.Select(v => $"\"{v.Key}\": {{\"int\": {v.Value}}}");
        File.WriteAllText(path, "{\"version\": 1, \"values\": {" + string.Join(", ", entries) + "}}");
        return path;
    }

    private static JsonElement Play(params string[] args)
    {
        var r = CommandLine.Play(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        return JsonDocument.Parse(r.Output).RootElement;
    }

    private static string[] Strings(JsonElement e) => e.EnumerateArray().Select(x => x.GetString()!).ToArray();

    public static TheoryData<string, string, int, string, int, string[]> Sessions => new()
    {
        // Watched to the end: the grant, and the window it came from closes.
        { "tap Map/Gem; tap GemsShop/Advert; wait 5.2", "gems", 30, "Gems", 40, ["GetGems"] },
        { "tap Map/Heart; tap LiveShop/Advert; wait 5.2", "lives", 1, "Lifes", 5, ["GetLifes"] },
        // Closed early: nothing, and the shop stays open.
        { "tap Map/Gem; tap GemsShop/Advert; wait 4; tap Advert/Close", "gems", 30, "Gems", 30, [] },
        { "tap Map/Heart; tap LiveShop/Advert; wait 1; tap Advert/Close", "lives", 1, "Lifes", 1, [] },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_rewarded_advert_grants_only_when_watched_to_its_end(string steps, string stock, int before, string key, int after, string[] granted)
    {
        string settings = SettingsFile(("Lauched", 1), ("Lifes", stock == "lives" ? before : 5), ("Gems", stock == "gems" ? before : 0));
        var r = Play("--settings", settings, "--script", "tap PlayMain/Play; " + steps);
        Assert.Equal(after, r.GetProperty("settings").GetProperty(key).GetInt32());
        var ads = r.GetProperty("ads");
        Assert.Equal(granted, Strings(ads.GetProperty("granted")));
        Assert.Single(Strings(ads.GetProperty("shown")));
        Assert.Equal("None", ads.GetProperty("pending").GetString());
        Assert.DoesNotContain("Advert", Strings(r.GetProperty("windows")));
        string shop = stock == "gems" ? "GemsShop" : "LiveShop";
        Assert.Equal(granted.Length == 0, Strings(r.GetProperty("windows")).Contains(shop));
    }

    [Fact]
    public void The_calendars_doubled_gift_comes_after_the_advert_and_only_then()
    {
        string settings = SettingsFile(("Lauched", 1), ("Lifes", 5), ("Gems", 0), ("Level1Stars", 3), ("Level2Stars", 3), ("Level3Stars", 1), ("OpenLevel", 4), ("FirstLoginApp", 1));
        var early = Play("--settings", settings, "--script", "tap PlayMain/Play; tap Map/DailyButton; tap DailyReward/CollectDouble; wait 2; tap Advert/Close");
        Assert.Equal(0, early.GetProperty("inventory").GetProperty("gems").GetInt32());
        Assert.False(early.GetProperty("daily").GetProperty("collectedDouble").GetBoolean());

        var watched = Play("--settings", settings, "--script", "tap PlayMain/Play; tap Map/DailyButton; tap DailyReward/CollectDouble; wait 5.2");
        Assert.True(watched.GetProperty("daily").GetProperty("collectedDouble").GetBoolean());
        int doubled = watched.GetProperty("inventory").GetProperty("gems").GetInt32();
        Assert.True(doubled > 0);
        Assert.Equal(["GetDailyBonus"], Strings(watched.GetProperty("ads").GetProperty("granted")));

        // A plain gift then: it pays the doubled one's other half only.
        string other = SettingsFile(("Lauched", 1), ("Lifes", 5), ("Gems", 0), ("Level1Stars", 3), ("Level2Stars", 3), ("Level3Stars", 1), ("OpenLevel", 4), ("FirstLoginApp", 1));
        var both = Play("--settings", other, "--script", "tap PlayMain/Play; tap Map/DailyButton; tap DailyReward/Collect; tap DailyReward/CollectDouble; wait 5.2");
        Assert.Equal(doubled, both.GetProperty("inventory").GetProperty("gems").GetInt32());
    }

    [Fact]
    public void Without_a_feed_address_no_request_is_made()
    {
        var r = Play("--script", "tap PlayMain/Play");
        var feed = r.GetProperty("ads").GetProperty("feed");
        Assert.Equal(0, feed.GetProperty("requests").GetInt32());
        Assert.Equal(-1, feed.GetProperty("index").GetInt32());
        Assert.False(feed.GetProperty("icon").GetBoolean());
        Assert.Equal([0, 0], feed.GetProperty("banner").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void Play_with_a_feed_downloads_it_once_and_reports_it()
    {
        using var server = new LoopbackServer();
        server.Serve("/feed.json", "{\"private_ad\": []}");
        var r = Play("--feed", server.Address("/feed.json"), "--script", "tap PlayMain/Play; tap Level1; tap MenuPlay/Close");
        var feed = r.GetProperty("ads").GetProperty("feed");
        Assert.Equal(1, feed.GetProperty("requests").GetInt32());
        Assert.Equal(1, server.Hits("/feed.json"));
        Assert.Equal(-1, feed.GetProperty("index").GetInt32());
    }
}
