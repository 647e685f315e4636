using System.Globalization;
using System.Text.Json;

namespace Poplar.Game.Ads;

/// <summary>
/// The game's run-time advert configuration: the interstitial schedule, the gems of a rewarded gem
/// advert, the advert service's switches, the banner and the cross-promotion feed's address. It is
/// read from the JSON file shipped with the game ("Config/adverts"), or from a file given with
/// <c>--config</c>; a file that cannot be used gives one line saying why and the shipped values.
/// </summary>
public sealed class LevelEditorBase
{
    /// <summary>The packaged resource holding the shipped configuration.</summary>
    public const string ShippedResource = "Config/adverts";

    /// <summary>The largest configuration file read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The longest and shortest advert countdown accepted, in seconds.</summary>
    public const float MinSeconds = 0.5f, MaxSeconds = 60f;

    /// <summary>The current game's configuration.</summary>
    public static LevelEditorBase THIS => GameContext.Current.AdConfig;

    /// <summary>The interstitial schedule, in order.</summary>
    public List<AdEvents> adsEvents = new();

    /// <summary>Gems granted by a completed rewarded advert of kind <see cref="RewardedAdsType.GetGems"/>.</summary>
    public int rewardedGems = 10;

    /// <summary>The countdown of the house advert panel, in seconds.</summary>
    public float advertSeconds = 5f;

    /// <summary>The desktop house-advert service is on (off: no advert service at all).</summary>
    public bool houseAdverts = true;

    /// <summary>When false the advert service reports that nothing is ready (rewarded buttons hide, requests fail).</summary>
    public bool advertsReady = true;

    /// <summary>The banner strip at the bottom of the screen.</summary>
    public bool banner;

    /// <summary>Items marked to clear the banner move up for it when the banner shows.</summary>
    public bool bannerSpace = true;

    /// <summary>The cross-promotion feed's address; empty: no feed, no request.</summary>
    public string feed = "";

    /// <summary>The shipped configuration.</summary>
    public static LevelEditorBase Shipped()
    {
        using var stream = typeof(LevelEditorBase).Assembly.GetManifestResourceStream(ShippedResource)
            ?? throw new InvalidOperationException("the shipped advert configuration is missing");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), out var error) ?? throw new InvalidOperationException("the shipped advert configuration is malformed: " + error);
    }

    /// <summary>
    /// Reads a configuration file; on any fault returns the shipped values and the one line that says
    /// what was wrong in <paramref name="problem"/>.
    /// </summary>
    public static LevelEditorBase Load(string path, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = $"config {path}: no such file; using the shipped configuration"; return Shipped(); }
            if (info.Length > MaxFileBytes) { problem = $"config {path}: larger than {MaxFileBytes / 1024} KB; using the shipped configuration"; return Shipped(); }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"config {path}: cannot be read ({e.Message}); using the shipped configuration";
            return Shipped();
        }
        var config = Parse(text, out var error);
        if (config is null)
        {
            problem = $"config {path}: {error}; using the shipped configuration";
            return Shipped();
        }
        return config;
    }

    /// <summary>Parses configuration text; null and a reason when it is malformed. Members left out keep their defaults.</summary>
    public static LevelEditorBase? Parse(string text, out string? error)
    {
        error = null;
        var c = new LevelEditorBase();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            foreach (var m in root.EnumerateObject())
            {
                switch (m.Name)
                {
                    case "adsEvents":
                        if (m.Value.ValueKind != JsonValueKind.Array) { error = "\"adsEvents\" is not a list"; return null; }
                        int i = 0;
                        foreach (var e in m.Value.EnumerateArray())
                        {
                            var rule = ParseRule(e, out error);
                            if (rule is null) { error = $"\"adsEvents\"[{i}]: {error}"; return null; }
                            c.adsEvents.Add(rule);
                            i++;
                        }
                        break;
                    case "rewardedGems":
                        if (!m.Value.TryGetInt32(out c.rewardedGems) || c.rewardedGems < 0 || c.rewardedGems > 100000)
                        { error = "\"rewardedGems\" is not a whole number from 0 to 100000"; return null; }
                        break;
                    case "advertSeconds":
                        if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetSingle(out c.advertSeconds)
                            || !(c.advertSeconds >= MinSeconds && c.advertSeconds <= MaxSeconds))
                        { error = $"\"advertSeconds\" is not a number of seconds from {MinSeconds.ToString(CultureInfo.InvariantCulture)} to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}"; return null; }
                        break;
                    case "houseAdverts": if (!Bool(m, ref c.houseAdverts, out error)) return null; break;
                    case "advertsReady": if (!Bool(m, ref c.advertsReady, out error)) return null; break;
                    case "banner": if (!Bool(m, ref c.banner, out error)) return null; break;
                    case "bannerSpace": if (!Bool(m, ref c.bannerSpace, out error)) return null; break;
                    case "feed":
                        if (m.Value.ValueKind != JsonValueKind.String) { error = "\"feed\" is not a text"; return null; }
                        string feed = m.Value.GetString() ?? "";
                        if (feed.Length > 0 && !FeedClient.IsWebAddress(feed)) { error = "\"feed\" is not an http or https address"; return null; }
                        c.feed = feed;
                        break;
                        // Other members are ignored, so a newer file still loads.
                }
            }
        }
        catch (JsonException e)
        {
            error = "not valid JSON (" + e.Message.Split('.')[0] + ")";
            return null;
        }
        return c;
    }

    private static bool Bool(JsonProperty m, ref bool field, out string? error)
    {
        error = null;
        if (m.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) { field = m.Value.GetBoolean(); return true; }
        error = $"\"{m.Name}\" is not true or false";
        return false;
    }

    private static AdEvents? ParseRule(JsonElement e, out string? error)
    {
        error = null;
        if (e.ValueKind != JsonValueKind.Object) { error = "not an object"; return null; }
        GameState? state = null;
        AdType? type = null;
        int? every = null;
        foreach (var m in e.EnumerateObject())
        {
            switch (m.Name)
            {
                case "gameEvent":
                    if (m.Value.ValueKind != JsonValueKind.String || !Enum.TryParse<GameState>(m.Value.GetString(), false, out var s) || !Enum.IsDefined(s) || char.IsDigit(m.Value.GetString()![0]))
                    { error = "\"gameEvent\" is not a game status name (Win, GameOver, ...)"; return null; }
                    state = s;
                    break;
                case "adType":
                    if (m.Value.ValueKind != JsonValueKind.String || !Enum.TryParse<AdType>(m.Value.GetString(), false, out var t) || !Enum.IsDefined(t) || char.IsDigit(m.Value.GetString()![0]))
                    { error = "\"adType\" is not DisplayNetworkInterstitial, SecondNetworkInterstitial or VideoNetworkVideo"; return null; }
                    type = t;
                    break;
                case "everyLevel":
                    if (!m.Value.TryGetInt32(out int n)) { error = "\"everyLevel\" is not a whole number"; return null; }
                    every = n;
                    break;
            }
        }
        if (state is null || type is null || every is null) { error = "needs \"gameEvent\", \"adType\" and \"everyLevel\""; return null; }
        return new AdEvents(state.Value, type.Value, every.Value);
    }
}
