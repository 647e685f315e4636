/*
 * Builds the JSON report of a scripted session from the live game once the script has stopped. The
 * public method sets up an in-memory writer, and the private overload fills one root object in a
 * fixed order, handing the advert part to a helper. Values are read from the driver, the runtime's
 * settings and scene objects, and the host's log, so the runtime must still be alive when this is
 * called. Sections whose source object does not exist are left out entirely, so a reader must
 * expect missing keys.
 */
using System.Text;
using System.Text.Json;
using Poplar.Engine.Hosting;
using Poplar.Game.Meta;

namespace Poplar.Game.Play.Driver;

/// <summary>
/// The JSON object a session run ends with. Its keys are a stable interface for tools and tests: keys
/// may be added, never renamed. The same run always gives the same bytes.
/// </summary>
public static class PlayReport
{
    public static string Write(PlayDriver driver, IFrameHost host)
    {
        var buffer = new MemoryStream();
        // The writer buffers its output and flushes it to the stream on disposal, so this block
        // must close before the bytes are read below.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            Write(w, driver, host);
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>
    /// "ads": the adverts shown in order (interstitial types, rewarded kinds), the rewarded kinds
    /// granted, and the feed: the app promoted (−1 for none), whether its icon shows on the map, the
    /// size the banner shows at ([0, 0] without one) and the requests made.
    /// </summary>
    private static void WriteAds(Utf8JsonWriter w, GameContext game)
    {
        w.WriteStartObject("ads");
        w.WriteStartArray("shown");
        foreach (var s in game.AdvertsShown) w.WriteStringValue(s);
        w.WriteEndArray();
        w.WriteStartArray("granted");
        foreach (var g in game.AdvertsGranted) w.WriteStringValue(g.ToString());
        w.WriteEndArray();
        w.WriteString("pending", game.PendingReward.ToString());
        var feed = game.Feed;
        w.WriteStartObject("feed");
        w.WriteNumber("index", feed.AdIndex);
        // An icon counts only while its owner and the icon are both alive and it is active in the
        // hierarchy; an icon hidden by a parent reports false.
        bool icon = game.Runtime.Objects.FindAll<Ads.ServerAds>().Any(s => s.IsAlive && s.AdIcon != null && s.AdIcon.IsAlive && s.AdIcon.ActiveInHierarchy);
        w.WriteBoolean("icon", icon);
        w.WriteStartArray("banner");
        // Reports the size as shown, not the banner's own pixels. Rounding to whole numbers sends
        // halves to the even neighbour, so 50.5 gives 50.
        var size = feed.Banner is { } b ? Ads.ServerAds.BannerShownSize(b.Width, b.Height) : System.Numerics.Vector2.Zero;
        w.WriteNumberValue(MathF.Round(size.X));
        w.WriteNumberValue(MathF.Round(size.Y));
        w.WriteEndArray();
        w.WriteNumber("requests", feed.Requests);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, PlayDriver driver, IFrameHost host)
    {
        var rt = driver.Runtime;
        var settings = rt.Settings;
        w.WriteStartObject();
        w.WriteString("scene", rt.Scenes.ActiveSceneName);
        w.WriteStartArray("windows");
        foreach (var name in Tappables.Windows(rt)) w.WriteStringValue(name);
        w.WriteEndArray();
        w.WriteStartArray("tappable");
        foreach (var t in Tappables.Visible(rt)) w.WriteStringValue(t.Name);
        w.WriteEndArray();
        w.WriteNumber("level", driver.Level);
        w.WriteString("state", driver.State);
        // The score is static and so not tied to a scene; outside the game scene 0 is written
        // rather than whatever value it still holds.
        w.WriteNumber("score", rt.Scenes.ActiveSceneName == Scenes.GameScene.Name ? Play.mainscript.score : 0);
        w.WriteString("clock", PlayDriver.FormatTime(rt.Clock.LocalNow()));

        w.WriteStartObject("inventory");
        w.WriteNumber("lives", settings.GetInt(SettingsKeys.Lifes, 0));
        w.WriteNumber("gems", settings.GetInt(SettingsKeys.Gems, 0));
        w.WriteStartObject("boosters");
        // Walks the enum by value from the first booster up to, but not including, None. A booster
        // declared outside that range would be missing from the report.
        for (var b = BoostType.FiveBallsBoost; b < BoostType.None; b++) w.WriteNumber(b.ToString(), settings.GetInt(SettingsKeys.Boost(b), 0));
        w.WriteEndObject();
        var inventory = PlayerInventory.Instance;
        if (inventory != null)
        {
            w.WriteString("nextLife", inventory.LifeCountdown);
            w.WriteString("boosterWaiting", inventory.BoostActivated ? inventory.ActiveBoost.ToString() : "None");
        }
        w.WriteEndObject();

        var daily = GameContext.For(rt).DailyReward;
        if (daily != null && daily.SceneObject != null)
        {
            w.WriteStartObject("daily");
            w.WriteBoolean("unlocked", daily.Unlocked);
            // The stored day counts from zero: 0 is reported as day 1.
            w.WriteNumber("day", daily.dayReward + 1);
            w.WriteBoolean("collected", daily.pressCollect);
            w.WriteBoolean("collectedDouble", daily.pressCollectDouble);
            w.WriteString("countdown", daily.txtRemainTimeInMenu != null ? daily.txtRemainTimeInMenu.Text : "");
            w.WriteEndObject();
        }

        // Takes the first map found without asking whether it is active, unlike the driver's
        // scroll step, which needs a showing one.
        var map = rt.Objects.FindAll<LevelMap>().FirstOrDefault();
        if (map != null)
        {
            w.WriteStartObject("map");
            foreach (var p in map.points)
            {
                if (p == null) continue;
                // The caption becomes the JSON key, and the writer does not reject repeats, so
                // captions must be unique within the map.
                w.WriteStartObject(p.Caption);
                w.WriteBoolean("locked", p.Locked);
                w.WriteNumber("stars", p.StarsCount);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }

        WriteAds(w, GameContext.For(rt));

        w.WriteStartArray("log");
        foreach (var line in host.Log.Recent) w.WriteStringValue(line);
        w.WriteEndArray();

        w.WriteStartObject("settings");
        foreach (var (key, value) in settings.Snapshot())
        {
            // Ints and floats stay JSON numbers; other types are written as their text. The writer
            // throws on a NaN or infinite float.
            switch (value)
            {
                case int i: w.WriteNumber(key, i); break;
                case float f: w.WriteNumber(key, f); break;
                default: w.WriteString(key, value.ToString()); break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
