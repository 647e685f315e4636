using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Poplar.Engine.Diagnostics;
using Poplar.Game.Play;
using Poplar.Game.Play.Bot;

namespace Poplar.Cli;

/// <summary>What "bench" measures and how it prints: JSON or a table, the window too, a quick run.</summary>
public sealed record BenchOptions(bool Json, bool Window, bool Quick);

/// <summary>
/// "bench": how fast the game runs. Headless figures: simulated game seconds per wall second of a bot
/// game, the update time and allocation per frame while aiming over a full board (drawing excluded),
/// the fall check on a full board, and the physics figures. With --window (under a display) the
/// executable runs as a child beside a bare window, and the window's figures are given as ratios to
/// the bare window's from the same run (see BenchCommand.Window.cs).
/// </summary>
public static partial class BenchCommand
{
    public const string Command = "bench";

    /// <summary>The bot game measured: a fixed level and seed.</summary>
    public const int BotLevel = 1;
    public const ulong BotSeed = 1;

    /// <summary>A level text with all 70 × 11 layout cells filled, colours in a pattern with no group of three.</summary>
    public static string FullBoardLevel()
    {
        var text = new StringBuilder("MODE 0\nSIZE 11/70\nLIMIT 0/40\nCOLOR LIMIT 5\nSTARS 100/200/300\nTARGET 11\n");
        for (int r = 0; r < 70; r++)
        {
            for (int c = 0; c < 11; c++)
            {
                // Five colours over a period of five along the row and two rows down: no neighbour shares a colour.
                int colour = 1 + (c + 2 * r) % 5;
                text.Append(colour.ToString(CultureInfo.InvariantCulture)).Append(c < 10 ? " " : "\n");
            }
        }
        return text.ToString();
    }

    private sealed class Figures
    {
        public readonly List<(string Key, double Value, string Unit, string Label)> Items = new();
        public readonly List<string> Notes = new();

        public void Add(string key, double value, string unit, string label) => Items.Add((key, value, unit, label));
    }

    public static CommandResult Run(BenchOptions options)
    {
        var (json, window, quick) = (options.Json, options.Window, options.Quick);
        var f = new Figures();
#if DEBUG
        f.Notes.Add("a Debug build: measure with -c Release");
#endif
        // Aiming first: a bot game played before it in the same process leaves the aim line predicting nothing.
        AimingOverFullBoard(f, quick ? 120 : 600);
        BotGame(f, quick ? 3 : 15, steady: !quick);
        FallCheckOnFullBoard(f, quick ? 20 : 200);
        RenderListOnFullBoard(f, quick ? 120 : 600);
        Physics(f, quick ? 201 : 2001);
        if (window) Window(f, quick);
        return new CommandResult(0, json ? Json(f) : Table(f), "");
    }

    // ---- headless simulation speed ----------------------------------------------------------------

    /// <summary>Bot games played before the measured ones: the first pays for painting the art and for compiling the code.</summary>
    private const int BotWarmupRuns = 2;

    /// <summary>
    /// Bot games played, after the measured ones, before the steady ones: by then the code a game runs
    /// once (the level build, a shot's set-up) has been called often enough to be recompiled optimised.
    /// </summary>
    private const int BotSteadyAfterRuns = 30;

    private static void BotGame(Figures f, int runs, bool steady)
    {
        var measured = new List<BotRun>();
        var steadyRuns = new List<BotRun>();
        BotRun? first = null;
        int steadyFrom = BotWarmupRuns + Math.Max(runs, BotSteadyAfterRuns);
        int total = steady ? steadyFrom + runs : BotWarmupRuns + runs;
        for (int i = 0; i < total; i++)
        {
            var run = PlayBotGame();
            first ??= run;
            if (i >= BotWarmupRuns && i < BotWarmupRuns + runs) measured.Add(run);
            if (i >= steadyFrom) steadyRuns.Add(run);
        }
        // The median run of the warmed-up process: the speed a long headless session (validate, a test run) sees.
        var m = Median(measured);
        f.Add("simSpeed", m.Speed, "x", $"bot game, level {BotLevel} seed {BotSeed}: game seconds per wall second, median of {runs} warm runs (target >= 1000)");
        if (steadyRuns.Count > 0)
            f.Add("simSpeedSteady", Median(steadyRuns).Speed, "x", $"  median of {runs} more runs after {steadyFrom} games, all of the game's code recompiled optimised");
        f.Add("simSpeedFirstRun", first!.Speed, "x", "  the first run of the process (art painted, code compiled on the way)");
        f.Add("simGameSeconds", m.GameSeconds, "s", $"  game time of the median run ({m.Frames} frames, ended {m.State})");
        f.Add("simWallSeconds", m.WallSeconds, "s", "  wall time of that run, start-up and the bot's thinking included");
        f.Add("simStartMs", m.StartMs, "ms", "  of which starting the level (scene built, board laid out and settled)");
        f.Add("simFrameUs", m.Frames > 0 ? m.StepMs * 1000 / m.Frames : 0, "us", "  the game's own frame (GameRuntime.Tick), mean");
        f.Add("simStepShare", m.WallSeconds > 0 ? m.StepMs / 1000 / m.WallSeconds : 0, "", "  share of the wall time in the game's frames");
        f.Add("simTrackUs", m.Frames > 0 ? (m.ObserveMs + m.SettleMs) * 1000 / m.Frames : 0, "us", "  following the board and the settle test per frame, mean");
    }

    private static BotRun Median(List<BotRun> runs)
    {
        runs.Sort((a, b) => a.Speed.CompareTo(b.Speed));
        return runs[(runs.Count - 1) / 2];
    }

    private sealed record BotRun(double Speed, double GameSeconds, double WallSeconds, double StartMs, long Frames, string State, double StepMs, double ObserveMs, double SettleMs);

    private static BotRun PlayBotGame()
    {
        var watch = Stopwatch.StartNew();
        using var session = GameSession.Start(BotLevel, null, BotSeed, null);
        double startMs = watch.Elapsed.TotalMilliseconds;
        session.Host.Log.MinimumLevel = Poplar.Engine.Diagnostics.LogLevel.Warning;
        SimRunner.Play(session, new SimOptions { Level = BotLevel, Seed = BotSeed, Bot = true });
        watch.Stop();
        double game = session.Runtime.Clock.TimeAsDouble, wall = watch.Elapsed.TotalSeconds;
        return new BotRun(game / wall, game, wall, startMs, session.Runtime.Clock.FrameCount, session.State.ToString(),
            session.StepMs, session.ObserveMs, session.SettleMs);
    }

    // ---- aiming over a full board ------------------------------------------------------------------

    private static GameSession FullBoard()
    {
        var session = GameSession.Start(999, FullBoardLevel(), 1, null);
        session.Host.Log.MinimumLevel = Poplar.Engine.Diagnostics.LogLevel.Warning;
        return session;
    }

    private static void AimingOverFullBoard(Figures f, int frames)
    {
        using var session = FullBoard();
        var host = session.Host;
        var from = session.LauncherPosition;
        var times = new double[frames];
        var bytes = new long[frames];
        int warmup = 120, predicting = 0;
        for (int i = -warmup; i < frames; i++)
        {
            // The pointer sweeps from side to side while held, as a player aims, over the angles whose
            // line meets the board, so the aim line predicts a landing cell each frame.
            double deg = 90 + 40 * Math.Sin(i * 0.05);
            double rad = deg * Math.PI / 180;
            var at = new System.Numerics.Vector3(from.X + 2.5f * (float)Math.Cos(rad), from.Y + 2.5f * (float)Math.Sin(rad), 0f);
            if (i == -warmup) host.PointerDown(at);
            else host.PointerAt(at);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (i < 0) continue;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            bytes[i] = b1 - b0;
            var builder = Poplar.Game.Board.creatorBall.Instance;
            if (builder != null && builder.targetBall != null) predicting++;
        }
        host.PointerUp();
        Array.Sort(times);
        f.Add("aimUpdateMedianMs", Pct(times, 0.5), "ms", $"aiming over a full board ({session.Board().Count} bubbles): update per frame, median");
        f.Add("aimUpdateP95Ms", Pct(times, 0.95), "ms", "  95th percentile (target < 0.5 ms)");
        f.Add("aimBytesPerFrame", bytes.Average(), "B", "  bytes allocated per frame, mean (target 0)");
        f.Add("aimBytesPerFrameMax", bytes.Max(), "B", "  bytes allocated in the worst frame");
        f.Add("aimPredicted", session.PredictedCell() is null ? 0 : 1, "", "  the aim line showed a landing cell at the end (1 yes, 0 no)");
        f.Add("aimPredictedShare", predicting / (double)frames, "", "  share of the measured frames with a predicted landing cell (creatorBall.targetBall set)");
        if (session.Runtime.ErrorCount > 0) f.Notes.Add($"the full board raised {session.Runtime.ErrorCount} game error(s): {session.Runtime.FirstError?.Message}");
    }

    private static void FallCheckOnFullBoard(Figures f, int runs)
    {
        using var session = FullBoard();
        var main = mainscript.Instance;
        if (main == null)
        {
            f.Notes.Add("fall check: the full board has no play controller");
            return;
        }
        var times = new double[runs];
        long allocated = 0;
        for (int i = -10; i < runs; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            main.destroyAloneBall();
            long t1 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - b0;
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        f.Add("fallCheckMedianMs", Pct(times, 0.5), "ms", $"fall check (mainscript.destroyAloneBall) on a full board, nothing falls: median");
        f.Add("fallCheckP95Ms", Pct(times, 0.95), "ms", "  95th percentile");
        f.Add("fallCheckBytes", allocated / (double)runs, "B", "  bytes allocated per check");
    }

    /// <summary>
    /// Building the frame's render list over a full board, headless: once with the board at rest and
    /// nothing held, once while aiming (the aim line's dots move each frame). The board's bubbles that
    /// did not move need not be worked out again.
    /// </summary>
    private static void RenderListOnFullBoard(Figures f, int frames)
    {
        using var session = FullBoard();
        var host = session.Host;
        var list = Poplar.Engine.Drawing.DrawingWorld.Of(session.Runtime).RenderList;
        var from = session.LauncherPosition;
        foreach (bool aiming in new[] { false, true })
        {
            var times = new double[frames];
            long allocated = 0;
            int warmup = 120;
            for (int i = -warmup; i < frames; i++)
            {
                if (aiming)
                {
                    double rad = (90 + 40 * Math.Sin(i * 0.05)) * Math.PI / 180;
                    var at = new System.Numerics.Vector3(from.X + 2.5f * (float)Math.Cos(rad), from.Y + 2.5f * (float)Math.Sin(rad), 0f);
                    if (i == -warmup) host.PointerDown(at);
                    else host.PointerAt(at);
                }
                host.Step();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                list.Build();
                long t1 = Stopwatch.GetTimestamp();
                if (i < 0) continue;
                allocated += GC.GetAllocatedBytesForCurrentThread() - b0;
                times[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            }
            if (aiming) host.PointerUp();
            Array.Sort(times);
            string name = aiming ? "Aim" : "Idle";
            f.Add($"renderList{name}MedianUs", Pct(times, 0.5), "us", aiming
                ? "  while aiming: median"
                : $"render list build over a full board ({session.Board().Count} bubbles, {list.Count} items drawn), at rest: median");
            f.Add($"renderList{name}P95Us", Pct(times, 0.95), "us", "    95th percentile");
            f.Add($"renderList{name}Bytes", allocated / (double)frames, "B", "    bytes allocated per build");
        }
    }

    private static void Physics(Figures f, int samples)
    {
        var r = PhysicsBench.Run(samples);
        f.Add("physicsShapes", r.Shapes, "", "physics (bench project): shapes on a moving board, one flying body");
        f.Add("physicsOverlapNs", r.OverlapCircleNs, "ns", "  overlap circle r=0.5, median");
        f.Add("physicsLinecastNs", r.LinecastNs, "ns", "  line cast over the board, median");
        f.Add("physicsStepNs", r.StepNs, "ns", "  physics step, median");
        f.Add("physicsQuietStepNs", r.QuietStepNs, "ns", $"  physics step with the board stopped ({r.QuietPairs} resting pairs nobody listens to), median");
        f.Add("physicsBytesPerStep", r.BytesPerStep, "B", "  bytes allocated per step");
    }

    private const double Mb = 1024.0 * 1024.0;

    /// <summary>
    /// A process's resident memory by kind (from /proc/PID/status) and by owner (from /proc/PID/smaps):
    /// the GL driver's libraries and the .NET runtime's files and code heaps, all in bytes.
    /// </summary>
    public sealed record ResidentParts(long Anonymous, long FileBacked, long Shared, long GlDriver, long Dotnet, int Threads)
    {
        public static ResidentParts? Read(int pid)
        {
            try
            {
                var status = ParseStatus(File.ReadAllText($"/proc/{pid}/status"));
                var (gl, dotnet) = Owners(File.ReadLines($"/proc/{pid}/smaps"));
                return new ResidentParts(status.Anon, status.File, status.Shmem, gl, dotnet, status.Threads);
            }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }

        /// <summary>RssAnon, RssFile, RssShmem (in bytes) and Threads from the text of /proc/PID/status.</summary>
        public static (long Anon, long File, long Shmem, int Threads) ParseStatus(string status)
        {
            long anon = 0, file = 0, shmem = 0;
            int threads = 0;
            foreach (var line in status.Split('\n'))
            {
                var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2) continue;
                switch (parts[0])
                {
                    case "RssAnon:": anon = Kb(parts[1]); break;
                    case "RssFile:": file = Kb(parts[1]); break;
                    case "RssShmem:": shmem = Kb(parts[1]); break;
                    case "Threads:": threads = int.Parse(parts[1], CultureInfo.InvariantCulture); break;
                }
            }
            return (anon, file, shmem, threads);
        }

        /// <summary>Resident bytes of the mappings that belong to the GL driver and to the .NET runtime, from smaps lines.</summary>
        public static (long GlDriver, long Dotnet) Owners(IEnumerable<string> smaps)
        {
            long gl = 0, dotnet = 0;
            string? owner = null;
            foreach (var line in smaps)
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    // "start-end perms offset dev inode   path": the path is the sixth field, if any.
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    owner = fields.Length == 6 ? Owner(fields[5].Trim()) : null;
                    continue;
                }
                if (owner is null || !line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                long bytes = Kb(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
                if (owner == "gl") gl += bytes;
                else dotnet += bytes;
            }
            return (gl, dotnet);
        }

        /// <summary>"gl" for Mesa's and LLVM's libraries, "dotnet" for the runtime's, else null.</summary>
        public static string? Owner(string path)
        {
            if (path.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)) return "dotnet";
            string name = Path.GetFileName(path);
            if (name.StartsWith("libLLVM", StringComparison.Ordinal) || name.EndsWith("_dri.so", StringComparison.Ordinal)
                || name.StartsWith("libgallium", StringComparison.Ordinal) || name.StartsWith("libglapi", StringComparison.Ordinal)
                || name.StartsWith("libGLX_mesa", StringComparison.Ordinal) || name.StartsWith("libEGL_mesa", StringComparison.Ordinal))
                return "gl";
            if (name is "libcoreclr.so" or "libclrjit.so" or "libhostfxr.so" or "libhostpolicy.so" or "libSystem.Native.so"
                || (name.EndsWith(".dll", StringComparison.Ordinal) && (name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal))))
                return "dotnet";
            return null;
        }

        private static long Kb(string value) => long.Parse(value, CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>Resident set size of a process, from /proc; 0 where that cannot be read.</summary>
    private static long ResidentBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return long.Parse(parts[1], CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    // ---- output --------------------------------------------------------------------------------------

    private static double Pct(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Table(Figures f)
    {
        var s = new StringBuilder();
        foreach (var (_, value, unit, label) in f.Items)
            s.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{label,-92} {value,12:F3} {unit}"));
        foreach (var n in f.Notes) s.AppendLine("note: " + n);
        return s.ToString();
    }

    private static string Json(Figures f)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value, _, _) in f.Items) w.WriteNumber(key, Math.Round(value, 4));
            w.WritePropertyName("notes");
            w.WriteStartArray();
            foreach (var n in f.Notes) w.WriteStringValue(n);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
