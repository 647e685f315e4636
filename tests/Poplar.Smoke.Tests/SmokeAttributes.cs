namespace Poplar.Smoke.Tests;

/// <summary>Window tests run only when switched on (POPLAR_SMOKE=1), under a display.</summary>
internal static class Smoke
{
    public static bool Enabled => Environment.GetEnvironmentVariable("POPLAR_SMOKE") == "1";

    public const string SkipReason = "window smoke test: set POPLAR_SMOKE=1 and provide a display (bash .ci/run does both)";
}

/// <summary>A fact that runs only when window tests are switched on.</summary>
public sealed class SmokeFactAttribute : FactAttribute
{
    public SmokeFactAttribute()
    {
        if (!Smoke.Enabled) Skip = Smoke.SkipReason;
    }
}

/// <summary>A theory that runs only when window tests are switched on.</summary>
public sealed class SmokeTheoryAttribute : TheoryAttribute
{
    public SmokeTheoryAttribute()
    {
        if (!Smoke.Enabled) Skip = Smoke.SkipReason;
    }
}

/// <summary>
/// The tests that open windows on the one virtual display take turns: a window opening takes the
/// keyboard, so keys pressed into another test's window would go astray.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Windows on the display";
}
