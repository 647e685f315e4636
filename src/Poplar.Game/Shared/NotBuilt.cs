namespace Poplar.Game;

/// <summary>
/// Raised by an operation whose rules are not written yet. Callers reach it through its final name,
/// so the day it is written nothing else changes; until then it fails loudly instead of pretending.
/// </summary>
public sealed class NotBuiltYetException(string operation)
    : NotSupportedException($"'{operation}' is not built yet.")
{
    public string Operation { get; } = operation;
}

public static class NotBuilt
{
    /// <summary>Throws for an operation that is not written yet (use as <c>throw NotBuilt.Yet(nameof(X))</c>).</summary>
    public static NotBuiltYetException Yet(string operation) => new(operation);
}
