using Poplar.Engine.Hosting;
using System.Globalization;
using System.Text;
using Poplar.Engine.Timing;
using Poplar.Game.Level;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Level;

/// <summary>
/// Level files mutated from the shipped ones by a seeded generator: every input is either refused
/// with one short line naming its line, or accepted, and then an accepted level plays to its end:
/// every shot settles, the game raises no error, and a level out of moves is decided.
/// <para>
/// The suite runs a few hundred inputs and plays a few dozen of them. POPLAR_FUZZ=N runs N inputs
/// (every one read, one accepted input in <see cref="PlayEvery"/> played), POPLAR_FUZZ_SEED picks another seed.
/// </para>
/// </summary>
public sealed class LevelFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static int Inputs => int.TryParse(Environment.GetEnvironmentVariable("POPLAR_FUZZ"), out int n) && n > 0 ? n : 400;

    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("POPLAR_FUZZ_SEED"), out int s) ? s : 20270103;

    /// <summary>One accepted input in this many is played (the rest are only read).</summary>
    private const int PlayEvery = 3;

    /// <summary>Actions the bot is given; a level out of moves by then must be decided.</summary>
    private const int MaxActions = 45;

    private static readonly string[] Keywords = ["MODE ", "SIZE ", "LIMIT ", "COLOR LIMIT ", "STARS ", "TARGET "];

    /// <summary>One mutated level file from a shipped one.</summary>
    internal static string Mutate(Random r, string original)
    {
        var lines = original.Split('\n').ToList();
        int edits = 1 + r.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = lines.Count == 0 ? 0 : r.Next(lines.Count);
            switch (r.Next(16))
            {
                case 0: if (lines.Count > 0) lines.RemoveAt(at); break;
                case 1: if (lines.Count > 0) lines.Insert(at, lines[r.Next(lines.Count)]); break;
                case 2: lines.Insert(at, Keywords[r.Next(Keywords.Length)] + Number(r) + (r.Next(2) == 0 ? "/" + Number(r) : "")); break;
                case 3: lines.Insert(at, "MODE " + r.Next(-1, 5).ToString(CultureInfo.InvariantCulture)); break;
                case 4: if (lines.Count > 0) lines[at] = ReplaceNumber(r, lines[at]); break;
                case 5: if (lines.Count > 0) lines[at] = ReplaceNumber(r, lines[at]); break;
                case 6: lines.Insert(at, MapRow(r)); break;
                case 7: if (lines.Count > 0) lines[at] = MapRow(r); break;
                case 8: if (lines.Count > 0) lines[at] = lines[at].Insert(r.Next(lines[at].Length + 1), ControlChar(r).ToString()); break;
                case 9: if (lines.Count > 0) lines[at] = lines[at][..r.Next(lines[at].Length + 1)]; break;
                case 10: lines.Insert(at, new string((char)r.Next(32, 127), r.Next(1, 6000))); break;
                case 11: lines.Insert(at, "LIMIT 0/" + r.Next(0, 8).ToString(CultureInfo.InvariantCulture)); break;
                case 12: lines.Insert(at, "TARGET " + r.Next(-2, 40).ToString(CultureInfo.InvariantCulture)); break;
                case 13: for (int k = r.Next(1, 80); k > 0; k--) lines.Add(MapRow(r)); break;
                case 14: lines.Insert(0, "SIZE " + r.Next(-3, 14).ToString(CultureInfo.InvariantCulture) + "/" + r.Next(0, 90).ToString(CultureInfo.InvariantCulture)); break;
                default: if (lines.Count > 0) lines[at] = lines[at].Replace(' ', r.Next(2) == 0 ? '\t' : ' '); break;
            }
        }
        return string.Join(r.Next(8) == 0 ? "\r\n" : "\n", lines);
    }

    private static string Number(Random r) => r.Next(6) switch
    {
        0 => r.NextInt64(-5_000_000_000, 5_000_000_000).ToString(CultureInfo.InvariantCulture),
        1 => "x",
        2 => "",
        3 => int.MinValue.ToString(CultureInfo.InvariantCulture),
        _ => r.Next(-5, 100).ToString(CultureInfo.InvariantCulture),
    };

    private static string ReplaceNumber(Random r, string line)
    {
        var pieces = line.Split(' ');
        int i = r.Next(pieces.Length);
        pieces[i] = r.Next(3) == 0 ? Number(r) : r.Next(-2, 40).ToString(CultureInfo.InvariantCulture);
        return string.Join(' ', pieces);
    }

    /// <summary>A map row of bubble kinds (any kind, empty cells and the odd value beyond them).</summary>
    private static string MapRow(Random r)
    {
        int n = r.Next(1, 14);
        var sb = new StringBuilder();
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sb.Append(' ');
            sb.Append(r.Next(10) switch
            {
                < 4 => 0,
                < 8 => r.Next(1, 6),
                8 => r.Next(6, 36),
                _ => r.Next(-3, 60),
            });
        }
        return sb.ToString();
    }

    private static char ControlChar(Random r) => "\0\r\u001b\t\u0007\u007f\u202e\ufeff"[r.Next(8)];

    [Fact]
    public void Mutated_level_files_are_refused_with_one_line_or_play_to_their_end()
    {
        var shipped = EmbeddedLevelSource.ShippedNumbers().Select(n => EmbeddedLevelSource.Instance.LoadText(n)).ToArray();
        var random = new Random(Seed);
        var faults = new List<string>();
        int refused = 0, accepted = 0, played = 0, decided = 0;
        // The reader fills the level settings of the game running on this thread: a scratch one.
        using var scratch = new HeadlessHost();
        for (int i = 0; i < Inputs && faults.Count < 5; i++)
        {
            string text = Mutate(random, shipped[random.Next(shipped.Length)]);
            string where = $"input {i} (seed {Seed})";
            using var onThisThread = scratch.Runtime.Enter();
            LevelData.ResetToFirstStartDefaults();
            try
            {
                LevelFileReader.ProcessGameDataFromString(text, "fuzz.txt", new SeededRandom((ulong)i));
            }
            catch (LevelFormatException e)
            {
                refused++;
                if (e.Message.Contains('\n') || e.Message.Contains('\r') || e.Message.Length > 400 || !e.Message.Contains($"line {e.LineNumber}"))
                    faults.Add($"{where}: refusal is not one short line: {e.Message[..Math.Min(200, e.Message.Length)]}");
                continue;
            }
            catch (Exception e)
            {
                faults.Add($"{where}: the reader threw {e.GetType().Name}: {e.Message}");
                continue;
            }
            if (accepted++ % PlayEvery != 0) continue;
            played++;
            string? fault = PlayToTheEnd(text, (ulong)i, out bool wasDecided);
            if (wasDecided) decided++;
            if (fault is not null) faults.Add($"{where}: {fault}\n{text[..Math.Min(text.Length, 600)]}");
        }
        output.WriteLine($"{Inputs} inputs (seed {Seed}): {refused} refused, {played} played, {decided} of them decided");
        Assert.True(faults.Count == 0, string.Join("\n\n", faults));
        // The generator must reach both sides, or the test says little.
        Assert.InRange(refused, Inputs / 10, Inputs - Inputs / 10);
        Assert.True(decided > 0, $"none of the {played} played levels was decided");
    }

    /// <summary>Plays an accepted level with the bot; the fault found, or null.</summary>
    private static string? PlayToTheEnd(string text, ulong seed, out bool decided)
    {
        decided = false;
        using var session = GameSession.Start(1, text, seed, null, settleTimeout: 30f);
        if (session.Builder?.LoadProblem is { } problem) return $"accepted by the reader but refused by the builder: {problem.Message}";
        int moves = (int)LevelData.limitAmountDisplay;
        var bot = new ShotBot(session);
        for (int a = 0; a < MaxActions && !session.Decided; a++)
        {
            var shot = bot.Choose();
            if (shot is null) break;
            var record = session.Play(shot.Value, 30f);
            if (!record.Settled) return $"action {a} ({shot.Value}) did not settle: {record.Pending}";
        }
        if (session.Runtime.ErrorCount > 0)
            return $"the game raised {session.Runtime.ErrorCount} error(s); the first: {session.Runtime.FirstError}";
        // Moves can come back during play (plus-three bubbles), so only a level out of moves must be decided.
        if (!session.Decided && LevelData.limitAmountDisplay <= 0) session.Host.Step(120); // the lose check waits 0.7 s
        decided = session.Decided;
        if (!decided && LevelData.limitAmountDisplay <= 0)
            return $"a level of {moves} moves, out of moves after {MaxActions} actions, was not decided (state {session.State})";
        if (decided && !session.WaitEnded()) return $"the end sequence of {session.State} did not finish";
        return null;
    }
}
