using System.Globalization;
using System.Text.RegularExpressions;

namespace Poplar.LevelGen;

/// <summary>
/// The level generator's command line:
///   write [--dir DIR]            writes every generated level file (an existing file keeps its STARS line)
///   stars FILE [--dir DIR] [--levels N,N,...]
///                                sets the STARS line of each generated level (or of the levels
///                                listed) to the thresholds a "validate" output (saved in FILE)
///                                suggests for it
///   show N                       prints the generated file of level N
/// DIR defaults to the game's level folder in this repository.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"levelgen: {e.Message}");
            return 2;
        }
    }

    public const string Usage = "usage: levelgen write [--dir DIR] | stars VALIDATE_OUTPUT [--dir DIR] [--levels N,N,...] | show N";

    internal static int Run(string[] args, TextWriter output)
    {
        if (args.Length == 0) { output.WriteLine(Usage); return 2; }
        string? dir = null;
        List<int>? levels = null;
        var rest = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--dir" && i + 1 < args.Length) dir = args[++i];
            else if (args[i] == "--levels" && i + 1 < args.Length)
                levels = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToList();
            else rest.Add(args[i]);
        }
        switch (args[0])
        {
            case "write" when rest.Count == 0:
                dir ??= LevelFolder();
                foreach (var recipe in ShippedRecipes.All)
                {
                    string path = LevelFile.PathOf(dir, recipe.Number);
                    var stars = File.Exists(path) ? LevelFile.Stars(File.ReadAllText(path)) : null;
                    File.WriteAllText(path, LevelGenerator.Generate(recipe).Text(stars ?? LevelFile.UnratedStars));
                }
                output.WriteLine($"wrote {ShippedRecipes.All.Count} levels to {dir}");
                return 0;
            case "stars" when rest.Count == 1:
                dir ??= LevelFolder();
                var suggested = LevelFile.SuggestedStars(File.ReadAllText(rest[0]));
                int set = 0;
                foreach (int level in levels ?? ShippedRecipes.All.Select(r => r.Number).ToList())
                {
                    if (!suggested.TryGetValue(level, out var stars)) continue;
                    string path = LevelFile.PathOf(dir, level);
                    File.WriteAllText(path, LevelFile.WithStars(File.ReadAllText(path), stars));
                    set++;
                }
                output.WriteLine($"set the stars of {set} levels");
                return 0;
            case "show" when rest.Count == 1 && int.TryParse(rest[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n):
                var r = ShippedRecipes.All.FirstOrDefault(x => x.Number == n)
                    ?? throw new ArgumentException($"level {n} is not generated");
                output.Write(LevelGenerator.Generate(r).Text(LevelFile.UnratedStars));
                return 0;
            default:
                output.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>The game's level folder: found from the working folder up to the repository's root.</summary>
    private static string LevelFolder()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            string levels = Path.Combine(d.FullName, "src", "Poplar.Game", "Resources", "Levels");
            if (File.Exists(Path.Combine(d.FullName, "Poplar.slnx")) && Directory.Exists(levels)) return levels;
        }
        throw new InvalidOperationException("run it inside the repository, or give --dir");
    }
}

/// <summary>Reading and rewriting the STARS line of a level file, and reading validate's suggestions.</summary>
public static partial class LevelFile
{
    /// <summary>Thresholds of a level the bot has not played yet; "stars" replaces them.</summary>
    public static readonly (int, int, int) UnratedStars = (100, 200, 300);

    public static string PathOf(string dir, int level) => Path.Combine(dir, level.ToString(CultureInfo.InvariantCulture) + ".txt");

    public static (int, int, int)? Stars(string text)
    {
        var m = StarsLine().Match(text);
        return m.Success ? (Int(m.Groups[1]), Int(m.Groups[2]), Int(m.Groups[3])) : null;
    }

    public static string WithStars(string text, (int, int, int) stars)
    {
        if (!StarsLine().IsMatch(text)) throw new InvalidOperationException("the level file has no STARS line");
        return StarsLine().Replace(text, string.Create(CultureInfo.InvariantCulture, $"STARS {stars.Item1}/{stars.Item2}/{stars.Item3}"), 1);
    }

    /// <summary>
    /// The suggested thresholds of each level line of validate's table (its last column); a level
    /// the bot never won suggests none.
    /// </summary>
    public static Dictionary<int, (int, int, int)> SuggestedStars(string validateOutput)
    {
        var found = new Dictionary<int, (int, int, int)>();
        foreach (var line in validateOutput.Split('\n'))
        {
            var m = TableLine().Match(line);
            if (m.Success) found[Int(m.Groups[1])] = (Int(m.Groups[2]), Int(m.Groups[3]), Int(m.Groups[4]));
        }
        return found;
    }

    private static int Int(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^STARS (\d+)/(\d+)/(\d+)[ \t\r]*$", RegexOptions.Multiline)]
    private static partial Regex StarsLine();

    [GeneratedRegex(@"^\s*(\d+)\s+[A-Za-z]+\s.*\s(\d+)/(\d+)/(\d+)\s*$")]
    private static partial Regex TableLine();
}
