using System.Globalization;
using System.Reflection;
using Poplar.Engine.Storage;

namespace Poplar.Game.Level;

/// <summary>Where level files come from.</summary>
public interface ILevelSource
{
    /// <summary>The text of the level file; throws <see cref="LevelNotFoundException"/> when there is none.</summary>
    string LoadText(int levelNumber);

    /// <summary>The name of the level file, for messages (for example "Levels/7").</summary>
    string SourceName(int levelNumber);
}

/// <summary>
/// The levels shipped with the game: text resources of this assembly named "Levels/" followed by the
/// level number in decimal without leading zeros. They are numbered 1, 2, 3 … without gaps.
/// </summary>
public sealed class EmbeddedLevelSource : ILevelSource
{
    public const string Prefix = "Levels/";

    public static EmbeddedLevelSource Instance { get; } = new();

    private static readonly Assembly Assembly = typeof(EmbeddedLevelSource).Assembly;
    private static readonly Lazy<int> Count = new(CountShipped);

    private EmbeddedLevelSource() { }

    /// <summary>Number of shipped levels: levels 1 to this number all exist.</summary>
    public static int ShippedCount => Count.Value;

    /// <summary>The level numbers of every level resource in the assembly, in increasing order.</summary>
    public static IReadOnlyList<int> ShippedNumbers()
    {
        var numbers = new List<int>();
        foreach (var name in Assembly.GetManifestResourceNames())
        {
            if (name.StartsWith(Prefix, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                && ResourcePath(n) == name)
                numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>"Levels/" followed by the level number.</summary>
    public static string ResourcePath(int levelNumber) => Prefix + levelNumber.ToString(CultureInfo.InvariantCulture);

    public static bool Exists(int levelNumber) => Assembly.GetManifestResourceInfo(ResourcePath(levelNumber)) != null;

    public string SourceName(int levelNumber) => ResourcePath(levelNumber);

    public string LoadText(int levelNumber)
    {
        string path = ResourcePath(levelNumber);
        using var stream = Assembly.GetManifestResourceStream(path) ?? throw new LevelNotFoundException(path);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static int CountShipped()
    {
        var present = new HashSet<int>(ShippedNumbers());
        int n = 0;
        while (present.Contains(n + 1)) n++;
        return n;
    }
}

/// <summary>
/// One level file on disk (for example given on the command line with --level-file), played
/// whatever level number is asked for.
/// </summary>
public sealed class FileLevelSource : ILevelSource
{
    public FileLevelSource(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public string SourceName(int levelNumber) => Path;

    /// <summary>Level files are a few kilobytes; anything far larger is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    public string LoadText(int levelNumber)
    {
        // Only a regular file: opening a FIFO waits for a writer forever, and a device never ends.
        var kind = FileKinds.OfTarget(Path);
        if (kind == FileKind.Missing) throw new LevelNotFoundException(Path);
        if (kind != FileKind.Regular) throw new LevelNotFoundException(Path, $"it is {FileKinds.Describe(kind)}, not a regular file");
        try
        {
            // Read at most a little more than any level file needs, so a file that grows while it
            // is read is refused instead of filling memory.
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (FileKinds.Of(stream.SafeFileHandle) != FileKind.Regular)
                throw new LevelNotFoundException(Path, "it is not a regular file");
            if (stream.Length > MaxFileBytes) throw new LevelNotFoundException(Path, $"larger than {MaxFileBytes} bytes");
            var buffer = new byte[MaxFileBytes + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > MaxFileBytes) throw new LevelNotFoundException(Path, $"larger than {MaxFileBytes} bytes");
            using var reader = new StreamReader(new MemoryStream(buffer, 0, read), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelNotFoundException(Path, e.Message);
        }
    }
}
