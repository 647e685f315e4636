using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Poplar.Cli;

/// <summary>
/// "bench --window": the window's figures, each measured on the game and on a bare Raylib window (the
/// executable's "bare-window") in the same run and given as a ratio to the bare window's. Absolute
/// figures on a shared machine drift with its load; the bare window drifts with them.
/// </summary>
public static partial class BenchCommand
{
    /// <summary>Seconds after the first frame before the CPU is measured: start-up work still finishing is not idling.</summary>
    private const double CpuFromSeconds = 3;

    /// <summary>Seconds of CPU measured in each run (fewer with --quick).</summary>
    private const double CpuForSeconds = 20, QuickCpuForSeconds = 5;

    /// <summary>Seconds after the first frame at which the resident memory is read.</summary>
    private const double MemoryAtSeconds = 5;

    /// <summary>Frames drawn with vsync off for the frame time: the bare window's, and the game's while its board glides in.</summary>
    private const int FastFrames = 600;

    /// <summary>
    /// Seconds the full board runs with vsync off, and the second from which its frames are timed: the
    /// board glides in over its first second and a half (every frame then moves every bubble), and the
    /// frames after that are the frames of a full board at rest.
    /// </summary>
    private const int RestSeconds = 5, RestFrom = 2;

    /// <summary>The level the idle and aiming runs play: a plain level with its ambient loops (pot flames, bugs).</summary>
    private const int IdleLevel = 1;

    private static void Window(Figures f, bool quick)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            f.Notes.Add("--window: no DISPLAY (run under xvfb-run, for example)");
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), $"poplar-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            string level = Path.Combine(dir, "full-board.txt");
            File.WriteAllText(level, FullBoardLevel());
            // The game's runs keep their progress in a file of their own, never the player's.
            string Settings(string name) => Path.Combine(dir, name + ".json");
            int? server = DisplayServer(Environment.GetEnvironmentVariable("DISPLAY")!);
            if (server is null) f.Notes.Add("--window: the display server was not found: CPU figures are the process's alone");
            f.Add("machineLoad1m", LoadAverage(), "", "window runs: the machine's load average (1 min) when they started");

            double cpuFor = quick ? QuickCpuForSeconds : CpuForSeconds;
            string seconds = ((int)Math.Ceiling(CpuFromSeconds + cpuFor + 1)).ToString(CultureInfo.InvariantCulture);
            string levelNumber = IdleLevel.ToString(CultureInfo.InvariantCulture);
            string frames = FastFrames.ToString(CultureInfo.InvariantCulture);
            // Bare and game runs alternate, so a change in the machine's load falls on both.
            var bareIdle = RunChild(f, "bare window at the display rate", server, cpuFor, [Program.BareWindowCommand, "--seconds", seconds]);
            var gameIdle = RunChild(f, "game idle in a level", server, cpuFor,
                ["--level", levelNumber, "--seed", "1", "--settings", Settings("idle"), "--seconds", seconds, "--timings"]);
            var gameAim = RunChild(f, "game aiming in a level", server, cpuFor,
                ["--level", levelNumber, "--seed", "1", "--settings", Settings("aim"), "--aim-sweep", "--seconds", seconds, "--timings"]);
            var bareFast = RunChild(f, "bare window, vsync off", server, 0, [Program.BareWindowCommand, "--frames", frames, "--no-vsync"]);
            var gameFast = RunChild(f, "game on a full board at rest, vsync off", server, 0,
                ["--level-file", level, "--settings", Settings("full"), "--seconds", RestSeconds.ToString(CultureInfo.InvariantCulture),
                    "--timings-after", RestFrom.ToString(CultureInfo.InvariantCulture), "--no-vsync", "--every-frame", "--timings"]);
            var gameGlide = RunChild(f, "game on a full board gliding in, vsync off", server, 0,
                ["--level-file", level, "--settings", Settings("glide"), "--frames", frames, "--no-vsync", "--every-frame", "--timings"]);

            double bareFirst = Median(bareIdle?.FirstFrameMs, bareFast?.FirstFrameMs);
            double bareFirstCpu = Median(bareIdle?.FirstFrameCpuS, bareFast?.FirstFrameCpuS);
            double gameFirst = Median(gameIdle?.FirstFrameMs, gameAim?.FirstFrameMs, gameFast?.FirstFrameMs);
            double gameFirstCpu = Median(gameIdle?.FirstFrameCpuS, gameAim?.FirstFrameCpuS, gameFast?.FirstFrameCpuS);

            AddIf(f, "cpuIdleRatio", Ratio(gameIdle?.CpuPercent, bareIdle?.CpuPercent), "", $"window, CPU idle in level {IdleLevel} (process + X server) over the bare window's (target <= 0.4)");
            AddIf(f, "cpuAimRatio", Ratio(gameAim?.CpuPercent, bareIdle?.CpuPercent), "", "  CPU while aiming over the bare window's (target <= 1.2)");
            AddIf(f, "rssAnonOverBareMB", Over(gameIdle?.RssAnon, bareIdle?.RssAnon), "MB", $"  private anonymous memory (RssAnon) {MemoryAtSeconds:F0} s after the first frame, over the bare window's (target <= 20)");
            AddIf(f, "rssOverBareMB", Over(gameIdle?.Rss, bareIdle?.Rss), "MB", "  resident memory (RSS) then, over the bare window's (target <= 30)");
            AddIf(f, "firstFrameRatio", gameFirst / bareFirst, "", "  time from process start to the first frame over the bare window's (target <= 1.6)");
            AddIf(f, "firstFrameCpuS", gameFirstCpu, "s", "  CPU spent by the process to reach its first frame (target <= 0.6)");
            AddIf(f, "frameMedianRatio", Ratio(gameFast?.FrameMedianMs, bareFast?.FrameMedianMs), "", "  frame time with vsync off, full board at rest, median, over the bare window's (target <= 2)");
            AddIf(f, "frameGlideMedianRatio", Ratio(gameGlide?.FrameMedianMs, bareFast?.FrameMedianMs), "", "  the same while the full board glides in, every bubble moving each frame");

            AddIf(f, "cpuIdlePct", gameIdle?.CpuPercent ?? double.NaN, "%", "  game: CPU idle in a level, process + X server, % of a core");
            AddIf(f, "cpuIdleProcessPct", gameIdle?.CpuProcessPercent ?? double.NaN, "%", "    of which the game's process");
            AddIf(f, "cpuIdleDrawnShare", gameIdle?.Timings.DrawnShare ?? double.NaN, "", "    share of its frames the window drew (on demand)");
            AddIf(f, "cpuAimPct", gameAim?.CpuPercent ?? double.NaN, "%", "  game: CPU while aiming, process + X server");
            AddIf(f, "cpuAimProcessPct", gameAim?.CpuProcessPercent ?? double.NaN, "%", "    of which the game's process");
            AddIf(f, "cpuAimDrawnShare", gameAim?.Timings.DrawnShare ?? double.NaN, "", "    share of its frames the window drew");
            AddIf(f, "rssMB", (gameIdle?.Rss ?? double.NaN) / Mb, "MB", "  game: RSS");
            AddIf(f, "rssAnonMB", (gameIdle?.RssAnon ?? double.NaN) / Mb, "MB", "  game: RssAnon");
            AddIf(f, "firstFrameMs", gameFirst, "ms", "  game: process start to the first frame, median of its runs");
            AddIf(f, "bareCpuPct", bareIdle?.CpuPercent ?? double.NaN, "%", "  bare window: CPU drawing every frame, process + X server");
            AddIf(f, "bareCpuProcessPct", bareIdle?.CpuProcessPercent ?? double.NaN, "%", "    of which the bare window's process");
            AddIf(f, "bareRssMB", (bareIdle?.Rss ?? double.NaN) / Mb, "MB", "  bare window: RSS");
            AddIf(f, "bareRssAnonMB", (bareIdle?.RssAnon ?? double.NaN) / Mb, "MB", "  bare window: RssAnon");
            AddIf(f, "bareFirstFrameMs", bareFirst, "ms", "  bare window: process start to the first frame");
            AddIf(f, "bareFirstFrameCpuS", bareFirstCpu, "s", "  bare window: CPU to the first frame");
            AddIf(f, "bareFrameMedianMs", bareFast?.FrameMedianMs ?? double.NaN, "ms", "  bare window: frame time with vsync off, median");
            AddIf(f, "bareFrameP95Ms", bareFast?.FrameP95Ms ?? double.NaN, "ms", "  bare window: 95th percentile");

            if (gameFast is null) return;
            AddIf(f, "windowFrameMedianMs", gameFast.FrameMedianMs, "ms", "game over a full board at rest, vsync off: frame time, median");
            AddIf(f, "windowFrameP95Ms", gameFast.FrameP95Ms, "ms", "  95th percentile (target < 8 ms)");
            AddIf(f, "windowFrameGlideMedianMs", gameGlide?.FrameMedianMs ?? double.NaN, "ms", "  while the board glides in: frame time, median");
            AddIf(f, "windowFrameGlideP95Ms", gameGlide?.FrameP95Ms ?? double.NaN, "ms", "    95th percentile");
            f.Add("residentMB", gameFast.MaxRss / Mb, "MB", "  resident memory, highest seen from start-up on");
            f.Add("residentPlayingMB", gameFast.MaxPlayingRss / Mb, "MB", "  resident memory while playing (from a second after the first frame), highest seen");
            if (gameFast.PlayingParts is { } parts)
            {
                f.Add("residentPlayingAnonMB", parts.Anonymous / Mb, "MB", "    of which anonymous: heaps, managed heap, stacks, the driver's textures and buffers");
                f.Add("residentPlayingFileMB", parts.FileBacked / Mb, "MB", "    of which file-backed: mapped libraries and assemblies");
                f.Add("residentPlayingShmemMB", parts.Shared / Mb, "MB", "    of which shared memory: the runtime's double-mapped code, the X shared image");
                f.Add("residentPlayingGlDriverMB", parts.GlDriver / Mb, "MB", "    of all that, in the GL driver's libraries (Mesa, LLVM), file-backed and their own data");
                f.Add("residentPlayingDotnetMB", parts.Dotnet / Mb, "MB", "    of all that, in the .NET runtime's libraries, assemblies and code heaps");
                f.Add("residentPlayingThreads", parts.Threads, "", "    threads of the process then");
            }
            AddIf(f, "managedHeapMB", gameFast.Timings.ManagedHeapMB, "MB", "  managed heap at the end of the window run, after its last collection");
            AddIf(f, "managedCommittedMB", gameFast.Timings.ManagedCommittedMB, "MB", "  memory the garbage collector held from the system then");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Adds a figure that was measured; one that could not be (NaN) is left out, as its run's note says why.</summary>
    private static void AddIf(Figures f, string key, double value, string unit, string label)
    {
        if (!double.IsNaN(value) && !double.IsInfinity(value)) f.Add(key, value, unit, label);
    }

    private static double Ratio(double? a, double? b) => a is double x && b is double y && y > 0 ? x / y : double.NaN;

    private static double Over(double? a, double? b) => a is double x && b is double y ? (x - y) / Mb : double.NaN;

    /// <summary>The median of the values measured (NaN and missing ones left out); NaN when none was.</summary>
    private static double Median(params double?[] values)
    {
        var v = values.Where(x => x is double d && !double.IsNaN(d)).Select(x => x!.Value).Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>What a window run printed: its first frame and its frame times.</summary>
    public sealed record WindowTimings(double FirstFrameMs, double FirstFrameCpuS, double FrameMedianMs, double FrameP95Ms,
        double ManagedHeapMB, double ManagedCommittedMB, double DrawnShare = double.NaN)
    {
        private static readonly Regex Drawn = new(@"timings: (\d+) of (\d+) frames drawn", RegexOptions.CultureInvariant);
        private static readonly Regex First = new(@"timings: first frame on screen (\d+) ms, cpu ([\d.]+) s", RegexOptions.CultureInvariant);
        private static readonly Regex Frames = new(@"timings: (\d+) frames, median ([\d.]+) ms, p95 ([\d.]+) ms", RegexOptions.CultureInvariant);
        // The line at the end of the run, not the ones a long run prints each minute ("at N min, managed heap").
        private static readonly Regex Managed = new(@"timings: managed heap ([\d.]+) MB, committed ([\d.]+) MB", RegexOptions.CultureInvariant);

        /// <summary>Reads the "timings:" lines of a run's standard error; a figure it does not find is NaN.</summary>
        public static WindowTimings Parse(string text)
        {
            static double Number(Match m, int group) =>
                m.Success ? double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;
            var first = First.Match(text);
            var frames = Frames.Match(text);
            var managed = Managed.Match(text);
            var drawn = Drawn.Match(text);
            double share = drawn.Success && Number(drawn, 2) > 0 ? Number(drawn, 1) / Number(drawn, 2) : double.NaN;
            return new WindowTimings(Number(first, 1), Number(first, 2), Number(frames, 2), Number(frames, 3),
                Number(managed, 1), Number(managed, 2), share);
        }

        /// <summary>Whether the line is the report of the first frame (the moment the run's clock starts).</summary>
        public static bool IsFirstFrame(string line) => line.StartsWith("timings: first frame on screen", StringComparison.Ordinal);
    }

    /// <summary>One window run: what it printed, its CPU over the measured seconds and its memory.</summary>
    private sealed class ChildRun
    {
        public required WindowTimings Timings { get; init; }
        public double FirstFrameMs => Timings.FirstFrameMs;
        public double FirstFrameCpuS => Timings.FirstFrameCpuS;
        public double FrameMedianMs => Timings.FrameMedianMs;
        public double FrameP95Ms => Timings.FrameP95Ms;
        /// <summary>Process and display server, in % of one core; NaN when no CPU was measured.</summary>
        public double CpuPercent { get; init; } = double.NaN;
        public double CpuProcessPercent { get; init; } = double.NaN;
        /// <summary>RSS and RssAnon in bytes, read <see cref="MemoryAtSeconds"/> after the first frame.</summary>
        public double Rss { get; init; } = double.NaN;
        public double RssAnon { get; init; } = double.NaN;
        public long MaxRss { get; init; }
        public long MaxPlayingRss { get; init; }
        public ResidentParts? PlayingParts { get; init; }
    }

    /// <summary>
    /// Runs the executable with <paramref name="args"/> and watches it: memory from /proc, and, when
    /// <paramref name="cpuFor"/> is above 0, the CPU time of the process and of the display server over
    /// that many seconds, from <see cref="CpuFromSeconds"/> after the first frame. Null (with a note)
    /// when the run failed.
    /// </summary>
    private static ChildRun? RunChild(Figures f, string name, int? server, double cpuFor, string[] args)
    {
        var start = ValidateCommand.SelfStart();
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        start.UseShellExecute = false;
        using var p = Process.Start(start)!;
        var err = new StringBuilder();
        long firstFrameAt = 0;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (err) err.AppendLine(e.Data);
            if (WindowTimings.IsFirstFrame(e.Data)) Interlocked.CompareExchange(ref firstFrameAt, Stopwatch.GetTimestamp(), 0);
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        using var serverProcess = server is int id ? TryGetProcess(id) : null;

        long maxRss = 0, maxPlayingRss = 0;
        ResidentParts? playingParts = null;
        double rss = double.NaN, rssAnon = double.NaN;
        (double Process, double Server, long At)? cpuStart = null, cpuEnd = null;
        while (!p.WaitForExit(50))
        {
            long now = ResidentBytes(p.Id);
            if (now > maxRss) maxRss = now;
            long shownAt = Interlocked.Read(ref firstFrameAt);
            if (shownAt == 0) continue;
            double since = Stopwatch.GetElapsedTime(shownAt).TotalSeconds;
            if (since >= 1 && now > maxPlayingRss)
            {
                maxPlayingRss = now;
                playingParts = ResidentParts.Read(p.Id) ?? playingParts;
            }
            if (since >= MemoryAtSeconds && double.IsNaN(rss) && ResidentParts.Read(p.Id) is { } parts)
            {
                rss = parts.Anonymous + parts.FileBacked + parts.Shared;
                rssAnon = parts.Anonymous;
            }
            if (cpuFor <= 0) continue;
            if (cpuStart is null && since >= CpuFromSeconds) cpuStart = CpuNow(p, serverProcess);
            else if (cpuStart is not null && cpuEnd is null && since >= CpuFromSeconds + cpuFor) cpuEnd = CpuNow(p, serverProcess);
        }
        p.WaitForExit();
        string text;
        lock (err) text = err.ToString();
        if (p.ExitCode != 0)
        {
            f.Notes.Add($"--window: {name}: exited {p.ExitCode}: {text.Trim().Split('\n').LastOrDefault()}");
            return null;
        }
        var timings = WindowTimings.Parse(text);
        if (double.IsNaN(timings.FirstFrameMs)) f.Notes.Add($"--window: {name}: no first frame reported");
        double cpu = double.NaN, cpuProcess = double.NaN;
        if (cpuFor > 0)
        {
            if (cpuStart is { } a && cpuEnd is { } b)
            {
                double wall = (b.At - a.At) / (double)Stopwatch.Frequency;
                cpuProcess = (b.Process - a.Process) / wall * 100;
                cpu = cpuProcess + (b.Server - a.Server) / wall * 100;
            }
            else f.Notes.Add($"--window: {name}: ended before its CPU was measured");
        }
        return new ChildRun
        {
            Timings = timings,
            CpuPercent = cpu,
            CpuProcessPercent = cpuProcess,
            Rss = rss,
            RssAnon = rssAnon,
            MaxRss = maxRss,
            MaxPlayingRss = maxPlayingRss,
            PlayingParts = playingParts,
        };
    }

    private static (double Process, double Server, long At) CpuNow(Process p, Process? server)
    {
        p.Refresh();
        double mine = p.TotalProcessorTime.TotalSeconds;
        double theirs = 0;
        if (server is not null)
        {
            try
            {
                server.Refresh();
                theirs = server.TotalProcessorTime.TotalSeconds;
            }
            catch (InvalidOperationException) { }
        }
        return (mine, theirs, Stopwatch.GetTimestamp());
    }

    private static Process? TryGetProcess(int id)
    {
        try { return Process.GetProcessById(id); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The machine's load average over the last minute, from /proc; NaN where that cannot be read.</summary>
    private static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (IOException) { return double.NaN; }
        catch (UnauthorizedAccessException) { return double.NaN; }
    }

    /// <summary>The process id of the X server showing <paramref name="display"/>, from /proc; null when none is found.</summary>
    private static int? DisplayServer(string display)
    {
        if (DisplayNumber(display) is not int number) return null;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                string[] argv;
                try { argv = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0', StringSplitOptions.RemoveEmptyEntries); }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                if (ServesDisplay(argv, number)) return pid;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The display number in a DISPLAY value (":99", "localhost:10.0", ":0.1"); null if it has none.</summary>
    public static int? DisplayNumber(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>Whether a command line is an X server's (Xvfb, Xorg, X) for display <paramref name="number"/>.</summary>
    public static bool ServesDisplay(IReadOnlyList<string> argv, int number)
    {
        if (argv.Count == 0) return false;
        string program = Path.GetFileName(argv[0]);
        if (program is not ("Xvfb" or "Xorg" or "X" or "Xwayland")) return false;
        string wanted = ":" + number.ToString(CultureInfo.InvariantCulture);
        for (int i = 1; i < argv.Count; i++)
            if (argv[i] == wanted) return true;
        return false;
    }
}
