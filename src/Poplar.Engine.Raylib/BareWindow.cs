using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Poplar.Engine.Raylib;

/// <summary>What the bare window is asked to do: its size, how long it runs and whether it waits for the display.</summary>
public sealed record BareWindowOptions(int Width = 540, int Height = 960, int Frames = 0, double Seconds = 0, bool VSync = true);

/// <summary>
/// The yardstick the window's figures are measured against: a Raylib window and nothing else. It
/// opens, paints one small texture and draws a few quads of it every frame at the display rate (or
/// as fast as it can), and reports on standard error the same timing lines the game's window does,
/// so the bench reads both alike. Whatever the game's window costs beyond this is the game's own.
/// </summary>
public static class BareWindow
{
    /// <summary>Quads drawn each frame: a handful, as a title screen might show.</summary>
    private const int Quads = 6;

    private const int TextureSize = 256;

    /// <summary>
    /// Runs the window until it is closed, or for the frames or seconds asked for. <paramref name="sinceStart"/>
    /// gives the milliseconds since the process started, for the first frame's report, which goes to
    /// <paramref name="report"/> (the executable passes standard error).
    /// </summary>
    public static int Run(BareWindowOptions options, Func<double> sinceStart, TextWriter report)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(sinceStart);
        ArgumentNullException.ThrowIfNull(report);
        var flags = options.VSync ? ConfigFlags.VSyncHint : 0;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, "bare window");
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            report.WriteLine("bare window: could not open a window (is a display available?)");
            return 1;
        }
        int refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        Raylib_cs.Raylib.SetTargetFPS(options.VSync ? (refresh > 0 ? refresh : 60) : 0);

        var image = Raylib_cs.Raylib.GenImageChecked(TextureSize, TextureSize, 32, 32, Color.SkyBlue, Color.DarkBlue);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        var times = new List<double>(Math.Max(16, options.Frames));
        var clock = Stopwatch.StartNew();
        Stopwatch? running = null;
        int frame = 0;
        try
        {
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Color(30, 40, 70, 255));
                var source = new Rectangle(0, 0, TextureSize, TextureSize);
                for (int q = 0; q < Quads; q++)
                {
                    float x = options.Width * (0.2f + 0.3f * (q % 3)), y = options.Height * (0.25f + 0.5f * (q / 3));
                    var dest = new Rectangle(x, y, 120, 120);
                    Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, new Vector2(60, 60), 15f * q, Color.White);
                }
                Raylib_cs.Raylib.EndDrawing();
                frame++;

                double t = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                if (running is null)
                {
                    report.WriteLine(FirstFrameLine(sinceStart(), Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds));
                    running = Stopwatch.StartNew();
                }
                else times.Add(t);
                if (options.Frames > 0 && frame >= options.Frames) break;
                if (options.Seconds > 0 && running.Elapsed.TotalSeconds >= options.Seconds) break;
            }
            if (times.Count > 0) report.WriteLine(FrameTimesLine(times));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>The report of the first frame on screen: milliseconds from process start and the process's CPU time by then.</summary>
    public static string FirstFrameLine(double ms, double cpuSeconds) =>
        string.Create(CultureInfo.InvariantCulture, $"timings: first frame on screen {ms:F0} ms, cpu {cpuSeconds:F3} s");

    /// <summary>The report of frame times (sorted in place): count, median, 95th percentile and the worst.</summary>
    public static string FrameTimesLine(List<double> times, string? more = null)
    {
        times.Sort();
        double Pct(double p) => times[Math.Clamp((int)Math.Ceiling(p * times.Count) - 1, 0, times.Count - 1)];
        return string.Create(CultureInfo.InvariantCulture,
            $"timings: {times.Count} frames, median {Pct(0.5):F2} ms, p95 {Pct(0.95):F2} ms, max {times[^1]:F2} ms{more}");
    }
}
