/*
 * Builds a small cross-promotion feed on disk that ServerAds can download once a web server serves
 * the directory. Run checks the base address, then for each entry of Apps paints a banner and an
 * icon, saves both as PNG and records their addresses. Banner and Icon each start from Gradient
 * and lay bubbles over it with Stamp. The list is written last, as feed.json, so a failed picture
 * write leaves no new list pointing at it.
 */
using System.Globalization;
using Poplar.Engine.Drawing;
using Poplar.Game.Art;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Ads;

/// <summary>
/// "sample-feed DIR [--base URL]": writes a cross-promotion feed of two made-up apps with their
/// banners (1650 × 600) and icons (256 × 256), painted from the game's own bubbles, for trying the
/// feed out with any static web server.
/// </summary>
public static class SampleFeed
{
    public const string Command = "sample-feed";
    public const string DefaultBase = "http://127.0.0.1:8000/";
    /// <summary>
    /// ServerAds shows a banner 825 wide in its own proportions, so this size appears as 825 × 300
    /// (825 * 600 / 1650).
    /// </summary>
    public const int BannerWidth = 1650, BannerHeight = 600, IconSide = 256;

    /// <summary>
    /// Order matters: it is the feed order and gives the file numbers, app1 and app2. The first
    /// bubble of each entry is also its icon.
    /// </summary>
    private static readonly (string Id, Rgba Top, Rgba Bottom, string[] Bubbles)[] Apps =
    [
        ("org.poplar.sample.marbles", new Rgba(40, 70, 170), new Rgba(120, 190, 255), [ArtNames.BallBlue, ArtNames.BallGreen, ArtNames.BallBlue]),
        ("org.poplar.sample.berries", new Rgba(150, 30, 70), new Rgba(255, 150, 120), [ArtNames.BallRed, ArtNames.BallRed, ArtNames.BallGreen]),
    ];

    /// <summary>Writes the sample feed and its pictures into <paramref name="dir"/>, for a server at <paramref name="baseUrl"/>.</summary>
    public static CommandResult Run(string dir, string baseUrl = DefaultBase)
    {
        // Addresses are joined by plain concatenation; without the slash, ".../ads" would give
        // ".../adsapp1-banner.png".
        if (!baseUrl.EndsWith('/')) baseUrl += "/";
        if (!FeedClient.IsWebAddress(baseUrl)) return CommandResult.BadInput(Command, "--base expects an http or https address");
        try
        {
            Directory.CreateDirectory(dir);
            var entries = new List<Inventory>();
            for (int i = 0; i < Apps.Length; i++)
            {
                var app = Apps[i];
                string n = (i + 1).ToString(CultureInfo.InvariantCulture);
                PngEncoder.Save(Banner(app.Top, app.Bottom, app.Bubbles), Path.Combine(dir, "app" + n + "-banner.png"));
                PngEncoder.Save(Icon(app.Top, app.Bottom, app.Bubbles[0]), Path.Combine(dir, "app" + n + "-icon.png"));
                entries.Add(new Inventory
                {
                    banner = baseUrl + "app" + n + "-banner.png",
                    icon = baseUrl + "app" + n + "-icon.png",
                    link_id = "https://example.org/apps/details?id=" + app.Id,
                    link_ios = "https://example.org/apps/ios/" + app.Id,
                });
            }
            File.WriteAllText(Path.Combine(dir, "feed.json"), JsonHelper.ToJson(entries.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CommandResult.BadInput(Command, $"cannot write to {dir}: {e.Message}");
        }
        return new CommandResult(0, "", "");
    }

    private static RgbaImage Gradient(int w, int h, Rgba top, Rgba bottom)
    {
        var image = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour; h must be at least
            // 2.
            var c = top.Lerp(bottom, (float)y / (h - 1));
            for (int x = 0; x < w; x++) image[x, y] = c;
        }
        return image;
    }

    /// <summary>Draws <paramref name="picture"/> over <paramref name="image"/> at (x, y), scaled to <paramref name="side"/> pixels, blending by its alpha.</summary>
    private static void Stamp(RgbaImage image, RgbaImage picture, int x0, int y0, int side)
    {
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int px = x0 + x, py = y0 + y;
                if (px < 0 || py < 0 || px >= image.Width || py >= image.Height) continue;
                // Nearest-pixel scaling in whole numbers: x stays below side, so the index stays
                // inside the picture. With side 260 and a picture 128 wide, x = 259 reads column
                // 127.
                var s = picture[x * picture.Width / side, y * picture.Height / side];
                if (s.A == 0) continue;
                // Source alpha serves only as the blend weight; the target colour is made opaque
                // so soft edges don't lower the background's alpha.
                image[px, py] = image[px, py].Lerp(s with { A = 255 }, s.A / 255f);
            }
    }

    private static RgbaImage Banner(Rgba top, Rgba bottom, string[] bubbles)
    {
        var image = Gradient(BannerWidth, BannerHeight, top, bottom);
        int side = 260;
        for (int i = 0; i < 5; i++)
        {
            var picture = GameArt.Paint(bubbles[i % bubbles.Length]).Image;
            // Bubbles alternate between two heights; the last spans x 1320 to 1580, and the lower
            // ones end at y 510, inside the banner.
            Stamp(image, picture, 120 + i * 300, i % 2 == 0 ? 90 : 250, side);
        }
        return image;
    }

    private static RgbaImage Icon(Rgba top, Rgba bottom, string bubble)
    {
        var image = Gradient(IconSide, IconSide, top, bottom);
        // 28 + 200 + 28 = 256, so the bubble sits centred.
        Stamp(image, GameArt.Paint(bubble).Image, 28, 28, 200);
        return image;
    }
}
