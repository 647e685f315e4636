using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Poplar.Smoke.Tests;

/// <summary>
/// The window draws on demand: it runs the game every frame but draws only when something changed, and
/// then draws again only the part of its kept picture that changed. At the moments it draws it must show
/// what a window drawing every frame in full shows at the same game time.
/// Both run with a fixed frame length, so frame N is the same game time in both; the picture the
/// on-demand window shows at its last frame (drawn then, or at the last frame it drew) is compared with
/// the every-frame window's at the frame it was drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public class DrawOnDemandTests
{
    private static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Poplar.dll");

    private static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within two minutes");
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        return stderr.Result;
    }

    /// <summary>
    /// Levels a channel may differ by when the kept picture is a render texture: the software rasteriser
    /// rounds a few blends there a level or two apart from the same blends in the window. Kept in the
    /// window's own back buffer, each pixel is drawn where a full frame draws it, and comes out the same.
    /// A stale or missing part of the picture differs by far more.
    /// </summary>
    private const int RenderTextureRoundingLevels = 2;

    private static void SamePicture(string a, string b, int levels)
    {
        var x = PngReader.Read(File.ReadAllBytes(a));
        var y = PngReader.Read(File.ReadAllBytes(b));
        Assert.Equal((x.Width, x.Height), (y.Width, y.Height));
        int differ = 0;
        for (int j = 0; j < x.Height; j++)
            for (int i = 0; i < x.Width; i++)
                if (Apart(x.Rgb(i, j), y.Rgb(i, j)) > levels) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ by more than {levels} levels between {Path.GetFileName(a)} and {Path.GetFileName(b)}");
    }

    private static int Apart((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    [SmokeTheory]
    // At rest in a level: once the board has glided in, only ambient loops move (the shooter idling),
    // drawn ten times a second, so most frames go undrawn.
    [InlineData("idle", 360, false)]
    // Aiming: the aim line moves every frame, so every frame is drawn.
    [InlineData("aiming", 150, true)]
    // A shot let go at frame 100, in flight towards the board twelve frames later.
    [InlineData("shot in flight", 112, true, 100)]
    // The same with the picture kept in a render texture, as on a graphics card.
    [InlineData("idle, render texture", 360, false, 0, true)]
    [InlineData("shot in flight, render texture", 112, true, 100, true)]
    public void The_window_shows_what_an_every_frame_window_shows_at_the_frames_it_draws(string name, int frames, bool aiming, int fireAt = 0,
        bool renderTexture = false)
    {
        string dir = Path.Combine(Path.GetTempPath(), "poplar-ondemand-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string[] common = ["--level", "1", "--seed", "1", "--fixed-step", "--timings", .. (aiming ? new[] { "--aim-sweep" } : []),
                .. (fireAt > 0 ? new[] { "--fire-at", fireAt.ToString() } : [])];
            string onDemand = Path.Combine(dir, name + "-on-demand.png");
            string report = Run([.. common, .. (renderTexture ? new[] { "--render-texture" } : []),
                "--settings", Path.Combine(dir, "a.json"), "--frames", frames.ToString(), "--screenshot", onDemand]);
            // Where the picture was kept: a render texture when asked for; else the window's back buffer
            // wherever that is offered (a software rasteriser, as under Xvfb), else a render texture.
            var kept = Regex.Match(report, @"frames drawn \(on demand, [^,]*, kept (in place|in a render texture)\)");
            Assert.True(kept.Success, report);
            if (renderTexture) Assert.Equal("in a render texture", kept.Groups[1].Value);
            var shown = Regex.Match(report, @"screenshot shows frame (\d+), (\d+) of (\d+) frames drawn");
            Assert.True(shown.Success, report);
            int k = int.Parse(shown.Groups[1].Value), drawn = int.Parse(shown.Groups[2].Value);
            if (aiming) Assert.Equal(frames, k);
            else Assert.True(k < frames && drawn < frames * 0.6, $"frame {k} shown, {drawn} of {frames} drawn: the window drew frames where only ambient loops changed");

            // The frame the on-demand window last drew, from a window drawing every frame in full.
            string everyK = Path.Combine(dir, name + "-every-at-shown.png");
            Run([.. common, "--every-frame", "--redraw-all", "--settings", Path.Combine(dir, "b.json"), "--frames", k.ToString(), "--screenshot", everyK]);
            SamePicture(everyK, onDemand, kept.Groups[1].Value == "in place" ? 0 : RenderTextureRoundingLevels);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

/// <summary>However a frame is put on screen, a window drawing every frame keeps to the display rate.</summary>
[Collection(WindowCollection.Name)]
public class DisplayRateTests
{
    [SmokeTheory]
    [InlineData("--every-frame")]
    [InlineData("--every-frame", "--render-texture")]
    [InlineData("--every-frame", "--redraw-all")]
    public void A_window_drawing_every_frame_draws_at_the_display_rate_not_as_fast_as_it_can(params string[] mode)
    {
        using var game = new GameProcess();
        var (code, _, errors) = game.Run(["--level", "1", "--seed", "1", "--settings", game.Settings, "--seconds", "2", "--timings", .. mode]);
        Assert.True(code == 0, $"exit {code}: {errors}");
        var drawn = System.Text.RegularExpressions.Regex.Match(errors, @"timings: (\d+) of (\d+) frames drawn");
        Assert.True(drawn.Success, errors);
        // Two seconds at a display rate of 60 Hz (Xvfb reports none, and the window takes 60): some 120
        // frames. A window that never waits draws thousands.
        int frames = int.Parse(drawn.Groups[2].Value);
        Assert.InRange(frames, 60, 240);
    }
}
