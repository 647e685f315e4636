/*
 * Feeds seeded, partly damaged settings files to SettingsStore and compares the outcome with what
 * SettingsFileFormat.Parse makes of the same bytes. Generate builds JSON text from Key and Value,
 * encodes it and sometimes damages the bytes. The test writes each result to disk, opens a store
 * on it, saves one more entry and opens a second store to read that back. Problems are gathered as
 * text with input number and seed, so that a failure can be replayed.
 */
using System.Globalization;
using System.Text;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Storage;

namespace Poplar.Engine.Tests.Storage;

/// <summary>
/// Settings files made by a seeded generator (valid files, then bytes flipped, cut, repeated, other
/// encodings, out-of-range numbers): the store opens every one without throwing, keeps exactly the
/// entries that can be read, says what it dropped in one short line, and the next save leaves a file
/// that reads back cleanly with those entries. POPLAR_FUZZ=N runs N inputs, POPLAR_FUZZ_SEED another seed.
/// </summary>
public sealed class SettingsStoreFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-store-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// An unset, non-numeric, zero or negative value falls back to 300.
    /// </summary>
    private static int Inputs => int.TryParse(Environment.GetEnvironmentVariable("POPLAR_FUZZ"), out int n) && n > 0 ? n : 300;

    /// <summary>
    /// Any int is taken, zero and negatives included; the default is fixed so that ordinary runs
    /// repeat the same inputs.
    /// </summary>
    private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("POPLAR_FUZZ_SEED"), out int s) ? s : 20270104;

    private static readonly string[] KeyParts = ["Level", "Stars", "Score", "Gems", "Lifes", "Bonus_", "é", "泡", "\\u0000", "\\\"", " ", "\\n", "\\ud83e\\udee7", "\\ud800"];

    /// <summary>
    /// Joins one to three parts, each followed by a number from 0 to 99, such as Level7Stars42.
    /// </summary>
    private static string Key(Random r)
    {
        var sb = new StringBuilder();
        for (int i = r.Next(1, 4); i > 0; i--) sb.Append(KeyParts[r.Next(KeyParts.Length)]).Append(r.Next(100));
        return sb.ToString();
    }

    /// <summary>
    /// Rolls 9 to 11 reach the last arm, so a quarter of the values are plain small ints. The wide
    /// ranges overshoot on purpose: ints run to 3,000,000,000 where int ends at 2,147,483,647, and
    /// floats to 1e40 where float ends near 3.4e38.
    /// </summary>
    private static string Value(Random r) => r.Next(12) switch
    {
        0 => $"{{\"int\": {r.NextInt64(-3_000_000_000, 3_000_000_000).ToString(CultureInfo.InvariantCulture)}}}",
        1 => $"{{\"float\": {(r.NextDouble() * 1e40).ToString("R", CultureInfo.InvariantCulture)}}}",
        2 => "{\"float\": \"NaN\"}",
        3 => $"{{\"text\": \"{new string((char)r.Next('a', 'z'), r.Next(0, 40))}\"}}",
        4 => "{\"text\": 5}",
        5 => "{\"int\": 1, \"float\": 2}",
        6 => "[1, 2]",
        7 => "{\"int\": {\"int\": 1}}",
        8 => Nested(r.Next(1, 200)),
        _ => $"{{\"int\": {r.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture)}}}",
    };

    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    internal static byte[] Generate(Random r)
    {
        // The query is lazy: its keys and values are drawn only when string.Join runs, after the
        // version number. Turning it into a list here would change the files a given seed
        // produces.
        var entries = Enumerable.Range(0, r.Next(0, 12)).Select(_ => $"\"{Key(r)}\": {Value(r)}");
        string json = $"{{\"version\": {r.Next(0, 3)}, \"values\": {{{string.Join(", ", entries)}}}}}";
        byte[] bytes = r.Next(6) switch
        {
            0 => [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(json)],
            1 => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(json)],
            2 => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(json)],
            _ => Encoding.UTF8.GetBytes(json),
        };
        var list = bytes.ToList();
        // Two files in three stay undamaged; the rest get one to three edits. The count check
        // stops the loop once a cut at position 0 has emptied the list, since there would be no
        // byte left to index.
        for (int e = r.Next(3) == 0 ? r.Next(1, 4) : 0; e > 0 && list.Count > 0; e--)
        {
            int at = r.Next(list.Count);
            switch (r.Next(5))
            {
                case 0: list[at] = (byte)r.Next(256); break;
                case 1: list.RemoveRange(at, list.Count - at); break;
                // Repeats 1 to 49 bytes in place, clamped so that the range does not run past the
                // end.
                case 2: list.InsertRange(at, list.GetRange(at, Math.Min(r.Next(1, 50), list.Count - at))); break;
                // The bound 11 is the number of characters in the string; change both together.
                case 3: list.Insert(at, (byte)"\0\r\n\u001b\"{}[],:"[r.Next(11)]); break;
                default: list.RemoveAt(at); break;
            }
        }
        return list.ToArray();
    }

    [Fact]
    public void Generated_settings_files_are_read_entry_by_entry_and_saved_back_cleanly()
    {
        var random = new Random(Seed);
        var faults = new List<string>();
        string file = Path.Combine(_dir, "settings.json");
        // An input that parses raises exactly one of these. All three must end above zero, so a
        // run needs three inputs at the very least.
        int clean = 0, someDropped = 0, unreadable = 0;
        for (int i = 0; i < Inputs && faults.Count < 5; i++)
        {
            // A backup or set-aside copy from the previous input could otherwise be picked up by
            // this one.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            byte[] bytes = Generate(random);
            File.WriteAllBytes(file, bytes);
            string where = $"input {i} (seed {Seed})";
            try
            {
                // The parser supplies the expected result, so what is tested is that the store
                // agrees with it.
                var parsed = SettingsFileFormat.Parse(bytes);
                if (parsed.Values is null) unreadable++;
                else if (parsed.Dropped.Count > 0) someDropped++;
                else clean++;
                using (var store = new SettingsStore(file, new Log()))
                {
                    foreach (var line in store.Reports)
                        if (line.Any(char.IsControl) || line.Length > 1000)
                            faults.Add($"{where}: report is not one short line: {SafeText.Escape(line, 200)}");
                    if (!store.IsPersistent) faults.Add($"{where}: a regular file was not used");
                    var kept = store.Snapshot().ToDictionary(p => p.Key, p => p.Value);
                    var expected = parsed.Values?.ToDictionary(p => p.Key, p => p.Value.Boxed) ?? new Dictionary<string, object>();
                    if (!SameValues(kept, expected)) faults.Add($"{where}: the store kept {kept.Count} entries, the file had {expected.Count} readable");
                    // An unreadable file and a file with dropped entries both call for exactly one
                    // report.
                    bool dropped = parsed.Values is null || parsed.Dropped.Count > 0;
                    if (dropped != (store.Reports.Count == 1)) faults.Add($"{where}: {store.Reports.Count} reports for a file with {(dropped ? "bad" : "no bad")} entries");
                    store.SetInt("fuzz", i);
                    if (!store.Save()) faults.Add($"{where}: save failed: {store.SaveFailure}");
                    // The indexer adds the key or overwrites it, matching what SetInt did to the
                    // store.
                    expected["fuzz"] = i;
                    using var again = new SettingsStore(file, new Log());
                    if (again.Reports.Count > 0) faults.Add($"{where}: the saved file did not read back cleanly: {again.Reports[0]}");
                    if (!SameValues(again.Snapshot().ToDictionary(p => p.Key, p => p.Value), expected)) faults.Add($"{where}: the saved file lost entries");
                }
            }
            catch (Exception e)
            {
                // An exception counts as a fault of this input, and the run goes on to the next.
                faults.Add($"{where}: {e.GetType().Name}: {e.Message}");
            }
        }
        output.WriteLine($"{Inputs} inputs (seed {Seed}): {clean} clean, {someDropped} with entries dropped, {unreadable} unreadable");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The generator must reach every kind of file, or the test says little.
        Assert.True(clean > 0 && someDropped > 0 && unreadable > 0, $"{clean} clean, {someDropped} partly read, {unreadable} unreadable");
    }

    /// <summary>
    /// Equal counts plus every entry of a found in b make the two equal, so b needs no pass of its
    /// own.
    /// </summary>
    private static bool SameValues(Dictionary<string, object> a, Dictionary<string, object> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && Same(p.Value, v));

    /// <summary>
    /// Floats are compared by bits, so 0 and -0 differ and a NaN matches only the same NaN. Values
    /// of different types are unequal: int 1 is not float 1.
    /// </summary>
    private static bool Same(object x, object y) =>
        x is float f && y is float g ? BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(g) : x.Equals(y);
}
