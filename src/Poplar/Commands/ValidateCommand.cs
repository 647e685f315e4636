using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Poplar.Game.Level;
using Poplar.Game.Play.Bot;

namespace Poplar.Cli;

/// <summary>
/// What "validate" plays: seeds 1..<see cref="Seeds"/> of each level, <see cref="Jobs"/> games at a
/// time; <see cref="Chart"/> names the PNG the curve is drawn into, if any.
/// </summary>
public sealed record ValidateOptions(int Seeds, IReadOnlyList<int>? Levels, int Jobs, string? Chart = null)
{
    public static int DefaultJobs => Math.Max(1, Environment.ProcessorCount - 1);
}

/// <summary>
/// "validate": the bot plays every shipped level with seeds 1..K and a table shows, per level, the
/// wins and win rate, the median moves left on a win, the median shots, the median score, the level's
/// star thresholds and the stars the median score earns, with thresholds suggested from the bot's
/// winning scores; a line per band of ten levels sums the band up, and --chart draws the curve as a
/// PNG. The games run side by side in this process, one runtime each, on worker threads; each plays
/// exactly as "sim --bot" plays it. Exits 1 when a level is not won in most of its seeds (more than half).
/// </summary>
public static class ValidateCommand
{
    public const string Command = "validate";

    /// <summary>Levels summed up on one band line.</summary>
    public const int BandSize = 10;

    /// <summary>
    /// One bot game: whether it was won, its score, the shots it fired and, on a win, the moves it had
    /// left when the level was decided.
    /// </summary>
    internal sealed record Game(int Level, int Seed, bool Won, int Score, string State, string Mode, string? Problem,
        int Shots = 0, int MovesLeft = 0);

    public static CommandResult Run(ValidateOptions options)
    {
        int seeds = options.Seeds, jobs = options.Jobs;
        // No list, or an empty one, plays every shipped level.
        var levels = options.Levels is { Count: > 0 } named ? named.ToList() : Enumerable.Range(1, EmbeddedLevelSource.ShippedCount).ToList();
        string? chart = options.Chart;

        var work = levels.SelectMany(l => Enumerable.Range(1, seeds).Select(s => (Level: l, Seed: s))).ToList();
        var games = new Game[work.Count];
        RunOnWorkers(work.Count, jobs, i => games[i] = Play(work[i].Level, work[i].Seed));

        var rows = levels.Select(level => Summarise(level, games.Where(g => g.Level == level).ToList())).ToList();
        var text = new StringBuilder();
        text.AppendLine("level  mode      wins  win%  left  shots  median  stars(1/2/3)        median*  suggested(1/2/3)");
        foreach (var row in rows)
        {
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{row.Level,5}  {row.Mode,-8}  {row.Wins,2}/{seeds,-2} {row.WinRate,4:0}  {Dash(row.MedianMovesLeft),4}  {row.MedianShots,5}  {row.MedianScore,6}  {row.S1,5}/{row.S2,5}/{row.S3,5}   {row.MedianStars,6}   {row.Suggested}"));
            foreach (var g in games.Where(g => g.Level == row.Level && g.Problem is not null))
                text.AppendLine($"       seed {g.Seed}: {g.Problem}");
        }
        foreach (var band in Bands(rows)) text.AppendLine(band);

        if (chart is not null)
        {
            try
            {
                ValidateChart.Save(rows, chart);
                text.AppendLine($"chart: {chart}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return new CommandResult(2, text.ToString(), $"poplar {Command}: cannot write the chart '{chart}': {e.Message}\n");
            }
        }

        var never = rows.Where(r => r.Wins == 0).Select(r => r.Level).ToList();
        var rarely = rows.Where(r => r.Wins > 0 && !WonInMost(r)).Select(r => r.Level).ToList();
        if (never.Count > 0) text.AppendLine($"never won: {string.Join(", ", never)}");
        if (rarely.Count > 0) text.AppendLine($"won in half the seeds or fewer: {string.Join(", ", rarely)}");
        if (never.Count + rarely.Count > 0)
            return new CommandResult(1, text.ToString(),
                $"poplar {Command}: {never.Count + rarely.Count} level(s) not won by the bot in most seeds\n");
        return new CommandResult(0, text.ToString(), "");
    }

    /// <summary>One level's line of the table: what the bot did over its seeds.</summary>
    internal sealed record LevelRow(int Level, string Mode, int Games, int Wins, int? MedianMovesLeft, int MedianShots,
        int MedianScore, int S1, int S2, int S3, int MedianStars, string Suggested)
    {
        /// <summary>Share of the games won, in percent.</summary>
        public double WinRate => Games == 0 ? 0 : 100.0 * Wins / Games;
    }

    internal static LevelRow Summarise(int level, List<Game> of)
    {
        var won = of.Where(g => g.Won).ToList();
        int median = Median(of.Select(g => g.Score).ToList());
        var (s1, s2, s3) = Thresholds(level);
        int stars = median >= s3 ? 3 : median >= s2 ? 2 : median >= s1 ? 1 : 0;
        int? left = won.Count > 0 ? Median(won.Select(g => g.MovesLeft).ToList()) : null;
        return new LevelRow(level, of.Count > 0 ? of[0].Mode : "?", of.Count, won.Count, left,
            Median(of.Select(g => g.Shots).ToList()), median, s1, s2, s3, stars,
            Suggest(won.Select(g => g.Score).ToList()));
    }

    /// <summary>
    /// One line per band of ten levels (1-10, 11-20, …): the band's win rate over all its games, the
    /// median of its levels' median moves left on a win and median shots, and its hardest level.
    /// </summary>
    internal static IEnumerable<string> Bands(IReadOnlyList<LevelRow> rows)
    {
        foreach (var band in rows.GroupBy(r => (r.Level - 1) / BandSize).OrderBy(b => b.Key))
        {
            var of = band.ToList();
            int games = of.Sum(r => r.Games), wins = of.Sum(r => r.Wins);
            var lefts = of.Where(r => r.MedianMovesLeft is not null).Select(r => r.MedianMovesLeft!.Value).ToList();
            var hardest = of.OrderBy(r => r.WinRate).ThenBy(r => r.MedianMovesLeft ?? -1).First();
            int from = band.Key * BandSize + 1;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"band {from,3}-{from + BandSize - 1,-3}  win% {(games == 0 ? 0 : 100.0 * wins / games),5:0.0}  left {Dash(lefts.Count > 0 ? Median(lefts) : null),3}  shots {Median(of.Select(r => r.MedianShots).ToList()),3}  hardest {hardest.Level} ({hardest.Wins}/{hardest.Games}, left {Dash(hardest.MedianMovesLeft)})");
        }
    }

    /// <summary>Whether the bot won more than half of the level's games: a level must be won in most seeds.</summary>
    internal static bool WonInMost(LevelRow row) => 2 * row.Wins > row.Games;

    private static string Dash(int? v) => v is int n ? n.ToString(CultureInfo.InvariantCulture) : "-";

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
            }, WorkerStackBytes)
            { IsBackground = true, Name = $"validate {w + 1}" };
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
        var shots = root.GetProperty("shots").EnumerateArray().ToList();
        int unsettled = shots.Count(s => !s.GetProperty("settled").GetBoolean());
        if (problem is null && unsettled > 0) problem = $"{unsettled} shot(s) did not settle";
        var (fired, left) = ShotsAndMovesLeft(shots);
        return new Game(level, seed, state == "Win", root.GetProperty("score").GetInt32(), state,
            root.GetProperty("mode").GetString() ?? "", problem, fired, left);
    }

    /// <summary>
    /// The bubbles a game fired (swaps and booster presses are not shots) and the moves left once its last shot was
    /// played: the moves it had before that shot, less the one it took. The report's closing count
    /// is no help on a win, where the win sequence throws the leftover moves out as bubbles.
    /// </summary>
    internal static (int Shots, int MovesLeft) ShotsAndMovesLeft(IReadOnlyList<JsonElement> shots)
    {
        int fired = 0;
        double before = 0;
        foreach (var s in shots)
        {
            string input = s.GetProperty("input").GetString() ?? "";
            if (!s.GetProperty("fired").GetBoolean() || input == "swap" || input.StartsWith("use:", StringComparison.Ordinal)) continue;
            fired++;
            before = s.GetProperty("movesBefore").GetDouble();
        }
        return (fired, fired == 0 ? 0 : Math.Max(0, (int)Math.Round(before) - 1));
    }

    /// <summary>How to start this executable again: the apphost itself, or the dotnet host with this assembly.</summary>
    internal static ProcessStartInfo SelfStart()
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host);
        string name = Path.GetFileNameWithoutExtension(host);
        // Under the dotnet host the first argument must name the assembly to run; the apphost
        // needs none.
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
            // Skips the six characters of "STARS "; Trim also drops the '\r' that splitting on
            // '\n' leaves in files with Windows line ends. A line that does not parse is passed
            // over, and the search goes on to the next.
            var p = line[6..].Trim().Split('/');
            if (p.Length >= 3 && int.TryParse(p[0], out int a) && int.TryParse(p[1], out int b) && int.TryParse(p[2], out int c))
                return (a, b, c);
        }
        return (0, 0, 0);
    }

    /// <summary>
    /// Sorts the caller's list in place, so pass one whose order no longer matters. An even count
    /// gives the mean of the middle two, cut to a whole number: 100, 200, 301, 400 gives 250.
    /// </summary>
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
        // Wins of 430, 610 and 980 give 344, 610 and 980 before rounding down, so "300/600/950".
        // The Max calls keep the three at least 50 apart when the scores are low or close: a
        // single win of 60 gives "50/100/150".
        int one = Math.Max(50, Floor50(winScores[0] * 0.8));
        int two = Math.Max(one + 50, Floor50(Median(winScores)));
        int three = Math.Max(two + 50, Floor50(winScores[^1]));
        return string.Create(CultureInfo.InvariantCulture, $"{one}/{two}/{three}");
    }

    private static int Floor50(double v) => (int)(Math.Floor(v / 50) * 50);
}
