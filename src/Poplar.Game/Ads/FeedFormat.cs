using System.Text.Json;
using System.Text.Json.Serialization;
using Poplar.Engine.Drawing;
using StbImageSharp;

namespace Poplar.Game.Ads;

/// <summary>One app of the feed: its banner and icon addresses and its store links.</summary>
public sealed record Inventory
{
    public string? banner { get; init; }
    public string? icon { get; init; }
    public string? link_id { get; init; }
    public string? link_ios { get; init; }

    /// <summary>The app's identifier: the text after the first "=" of <see cref="link_id"/>, or none.</summary>
    [JsonIgnore]
    public string? PackageId
    {
        get
        {
            if (link_id is null) return null;
            int eq = link_id.IndexOf('=');
            if (eq < 0) return null;
            string rest = link_id[(eq + 1)..];
            int next = rest.IndexOf('=');
            return next < 0 ? rest : rest[..next];
        }
    }
}

/// <summary>Reads and writes the feed: one object whose member "private_ad" is the list of apps.</summary>
public static class JsonHelper
{
    private sealed class Wrapper<T>
    {
        public T[]? private_ad { get; set; }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>The "private_ad" array of <paramref name="json"/>; throws <see cref="JsonException"/> when it is malformed.</summary>
    public static T[] FromJson<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, Options) ?? throw new JsonException("the feed is null");
        return wrapper.private_ad ?? [];
    }

    /// <summary>An object with the single member "private_ad" holding <paramref name="items"/>.</summary>
    public static string ToJson<T>(T[] items) => JsonSerializer.Serialize(new Wrapper<T> { private_ad = items }, Options);
}

/// <summary>Decodes a downloaded picture (PNG, JPEG, …) into pixels, refusing the unsound.</summary>
public static class PictureDecoder
{
    /// <summary>The largest width and height accepted.</summary>
    public const int MaxSide = 4096;

    /// <summary>The picture in <paramref name="data"/>; throws <see cref="FeedException"/> when it is not one or is too large.</summary>
    public static RgbaImage Decode(byte[] data)
    {
        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(data, writable: false)); }
        catch (Exception e) { throw new FeedException("not a picture (" + e.Message + ")"); }
        if (info is not { } i) throw new FeedException("not a picture");
        if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxSide || i.Height > MaxSide)
            throw new FeedException($"a picture of {i.Width} x {i.Height} pixels (at most {MaxSide} x {MaxSide})");
        ImageResult result;
        try { result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new FeedException("a damaged picture (" + e.Message + ")"); }
        if (result.Width != i.Width || result.Height != i.Height || result.Data.Length != result.Width * result.Height * 4)
            throw new FeedException("a damaged picture");
        var image = new RgbaImage(result.Width, result.Height);
        result.Data.CopyTo(image.Pixels, 0);
        return image;
    }
}

/// <summary>
/// Whether an app is installed on this desktop: a desktop entry named after its identifier
/// ("id.desktop") in the applications folder of one of the XDG data directories.
/// </summary>
public sealed class InstalledApps(IReadOnlyList<string> dataDirs)
{
    /// <summary>The data directories of this session: $XDG_DATA_HOME (or ~/.local/share), then $XDG_DATA_DIRS (or /usr/local/share and /usr/share).</summary>
    public static InstalledApps FromEnvironment()
    {
        var dirs = new List<string>();
        string? home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            string user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(user)) home = Path.Combine(user, ".local", "share");
        }
        if (!string.IsNullOrEmpty(home)) dirs.Add(home);
        string? shared = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(shared)) shared = "/usr/local/share:/usr/share";
        foreach (var d in shared.Split(':', StringSplitOptions.RemoveEmptyEntries)) if (Path.IsPathRooted(d)) dirs.Add(d);
        return new InstalledApps(dirs);
    }

    public IReadOnlyList<string> DataDirs => dataDirs;

    /// <summary>Whether <paramref name="id"/> is a sound app identifier (letters, digits, '.', '_', '-'; no path).</summary>
    public static bool IsSoundId(string? id) =>
        id is { Length: > 0 and <= 255 } && id != "." && id != ".." && !id.Contains("..")
        && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');

    /// <summary>Whether the app <paramref name="id"/> has a desktop entry.</summary>
    public bool IsInstalled(string id)
    {
        if (!IsSoundId(id)) throw new ArgumentException("not an app identifier", nameof(id));
        foreach (var dir in dataDirs)
            if (File.Exists(Path.Combine(dir, "applications", id + ".desktop"))) return true;
        return false;
    }
}
