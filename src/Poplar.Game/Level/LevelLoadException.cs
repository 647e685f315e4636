using Poplar.Engine.Diagnostics;

namespace Poplar.Game.Level;

/// <summary>
/// A level could not be loaded. The game shows no message for it: whoever loads a level catches
/// this and leaves the level unbuilt (the level settings are left as they were).
/// </summary>
public abstract class LevelLoadException : Exception
{
    private string _source;

    protected LevelLoadException(string source, string message) : base(message)
    {
        _source = source;
    }

    /// <summary>The level or resource that failed, for example "Levels/7" or a file path.</summary>
    public override string? Source
    {
        get => _source;
        set => _source = value ?? "";
    }
}

/// <summary>The level file does not exist (or cannot be read).</summary>
public sealed class LevelNotFoundException : LevelLoadException
{
    public LevelNotFoundException(string source)
        : base(source, $"Level file {SafeText.Escape(source, 200)} does not exist.")
    {
    }

    public LevelNotFoundException(string source, string reason)
        : base(source, $"Level file {SafeText.Escape(source, 200)} cannot be read: {SafeText.Escape(reason, 200)}")
    {
    }
}

/// <summary>The level file is malformed.</summary>
public sealed class LevelFormatException : LevelLoadException
{
    /// <summary>1-based number of the offending line in the file; 0 when the file has no line at all.</summary>
    public int LineNumber { get; }

    /// <summary>The offending line as it stands in the file (without its "\n").</summary>
    public string LineText { get; }

    /// <summary>
    /// The message quotes the line (its first 80 characters, with control characters escaped), so it
    /// stays one short line whatever the file holds.
    /// </summary>
    public LevelFormatException(string source, int lineNumber, string lineText, string problem)
        : base(source, $"Level file {SafeText.Escape(source, 200)}, line {lineNumber}: {problem}: {SafeText.Quote(lineText)}")
    {
        LineNumber = lineNumber;
        LineText = lineText;
    }
}
