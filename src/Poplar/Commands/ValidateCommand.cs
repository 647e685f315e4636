using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Poplar.Game.Level;
using Poplar.Game.Play.Bot;

namespace Poplar.Cli;

/// <summary>What "validate" plays: seeds 1..<see cref="Seeds"/> of each level, <see cref="Jobs"/> games at a time.</summary>
public sealed record ValidateOptions(int Seeds, IReadOnlyList<int>? Levels, int Jobs)
{
    public static int DefaultJobs => Math.Max(1, Environment.ProcessorCount - 1);
}

/// <summary>
/// "validate": the bot plays every shipped level with seeds 1..K and a table shows, per level, the
/// wins, the median score, the level's star thresholds and the stars the median score earns, with
/// thresholds suggested from the bot's winning scores. The games run side by side in this process, one
/// runtime each, on worker threads; each plays exactly as "sim --bot" plays it. Exits 1 when a
/// shipped level is never won.
/// </summary>
public static class ValidateCommand
{
    public const string Command = "validate";

    private sealed record Game(int Level, int Seed, bool Won, int Score, string State, string Mode, string? Problem);

    public static CommandResult Run(ValidateOptions options)
    {
        int seeds = options.Seeds, jobs = options.Jobs;
        var levels = options.Levels?.ToList();
        levels ??= Enumerable.Range(1, EmbeddedLevelSource.ShippedCount).ToList();

        var work = levels.SelectMany(l => Enumerable.Range(1, seeds).Select(s => (Level: l, Seed: s))).ToList();
        var games = new Game[work.Count];
        RunOnWorkers(work.Count, jobs, i => games[i] = Play(work[i].Level, work[i].Seed));

        var text = new StringBuilder();
        text.AppendLine("level  mode      wins  median  stars(1/2/3)        median*  suggested(1/2/3)");
        var never = new List<int>();
        foreach (var level in levels)
        {
            var of = games.Where(g => g.Level == level).ToList();
            int wins = of.Count(g => g.Won);
            int median = Median(of.Select(g => g.Score).ToList());
            var (s1, s2, s3) = Thresholds(level);
            int stars = median >= s3 ? 3 : median >= s2 ? 2 : median >= s1 ? 1 : 0;
            string suggested = Suggest(of.Where(g => g.Won).Select(g => g.Score).ToList());
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {of[0].Mode,-8}  {wins,2}/{seeds,-2} {median,6}  {s1,5}/{s2,5}/{s3,5}   {stars,6}   {suggested}"));
            if (wins == 0) never.Add(level);
            foreach (var g in of.Where(g => g.Problem is not null))
                text.AppendLine($"       seed {g.Seed}: {g.Problem}");
        }
        if (never.Count > 0)
        {
            text.AppendLine($"never won: {string.Join(", ", never)}");
            return new CommandResult(1, text.ToString(), $"poplar {Command}: {never.Count} level(s) never won by the bot\n");
        }
        return new CommandResult(0, text.ToString(), "");
    }

    /// <summary>Stack of a worker: as deep as the main thread's, which "sim" plays on.</summary>
    private const int WorkerStackBytes = 8 << 20;

    /// <summary>
    /// Runs <paramref name="play"/> for 0 .. <paramref name="count"/> - 1 on <paramref name="jobs"/>
    /// threads of its own, each taking the next index as it is free. Each game stays on the thread
    /// that started it, and its runtime is current there while it plays.
    /// </summary>
    private static void RunOnWorkers(int count, int jobs, Action<int> play)
    {
        int next = -1;
        var workers = new Thread[Math.Min(jobs, count)];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < count;) play(i);
            }, WorkerStackBytes) { IsBackground = true, Name = $"validate {w + 1}" };
            workers[w].Start();
        }
        foreach (var worker in workers) worker.Join();
    }

    /// <summary>One bot game, played as "sim --bot" plays it, in a runtime of its own.</summary>
    private static Game Play(int level, int seed)
    {
        CommandResult result;
        try
        {
            result = SimRunner.Run(new SimOptions { Level = level, Seed = (ulong)seed, Bot = true });
        }
        catch (Exception e)
        {
            // A game that fails is reported on its line; the other games go on.
            return new Game(level, seed, false, 0, "", "?", $"{e.GetType().Name}: {e.Message}");
        }
        string output = result.Output;
        string err = result.Error.Trim();
        string? problem = result.ExitCode == 0 ? null : $"exit {result.ExitCode}: {err}";
        if (output.Length == 0) return new Game(level, seed, false, 0, "", "?", problem ?? "no report");
        using var doc = JsonDocument.Parse(output);
        var root = doc.RootElement;
        string state = root.GetProperty("state").GetString() ?? "";
        int unsettled = root.GetProperty("shots").EnumerateArray().Count(s => !s.GetProperty("settled").GetBoolean());
        if (problem is null && unsettled > 0) problem = $"{unsettled} shot(s) did not settle";
        return new Game(level, seed, state == "Win", root.GetProperty("score").GetInt32(), state,
            root.GetProperty("mode").GetString() ?? "", problem);
    }

    /// <summary>How to start this executable again: the apphost itself, or the dotnet host with this assembly.</summary>
    internal static ProcessStartInfo SelfStart()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host);
        string name = Path.GetFileNameWithoutExtension(host);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(ValidateCommand).Assembly.Location);
        return start;
    }

    private static (int, int, int) Thresholds(int level)
    {
        var text = EmbeddedLevelSource.Instance.LoadText(level);
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("STARS ", StringComparison.Ordinal)) continue;
            var p = line[6..].Trim().Split('/');
            if (p.Length >= 3 && int.TryParse(p[0], out int a) && int.TryParse(p[1], out int b) && int.TryParse(p[2], out int c))
                return (a, b, c);
        }
        return (0, 0, 0);
    }

    private static int Median(List<int> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>
    /// Thresholds from the bot's winning scores: one star below its weakest win (every win earns a
    /// star), two at its median win, three at its best win (a strong run), on steps of 50.
    /// </summary>
    internal static string Suggest(List<int> winScores)
    {
        if (winScores.Count == 0) return "-";
        winScores.Sort();
        int one = Math.Max(50, Floor50(winScores[0] * 0.8));
        int two = Math.Max(one + 50, Floor50(Median(winScores)));
        int three = Math.Max(two + 50, Floor50(winScores[^1]));
        return string.Create(CultureInfo.InvariantCulture, $"{one}/{two}/{three}");
    }

    private static int Floor50(double v) => (int)(Math.Floor(v / 50) * 50);
}
