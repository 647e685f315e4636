using System.Runtime;
using System.Runtime.InteropServices;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Gives back what start-up no longer needs. Painting the art, packing the atlas and building the
/// level leave tens of megabytes of garbage on the managed heap, and the GL driver's shader compiles
/// leave freed blocks inside the C heap that the C library keeps unless asked.
/// </summary>
public static class StartupMemory
{
    /// <summary>A full, compacting collection that hands the freed heap back to the system.</summary>
    public static void CollectGarbage()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>The collection, then the C heap's free pages back to the system (glibc).</summary>
    public static void Release()
    {
        CollectGarbage();
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // glibc: returns the free pages of the C heap to the system.
    [DllImport("libc", ExactSpelling = true)]
    private static extern int malloc_trim(nuint pad);
}

/// <summary>
/// Gives back memory each time a scene is built: the old scene's garbage, and what the collector
/// took on as its budgets warmed up after start-up (committed regions it keeps, never used again
/// in a small heap), then the C heap's free pages. Times the pauses for --timings.
/// </summary>
public sealed class SceneMemory
{
    private readonly System.Diagnostics.Stopwatch _watch = new();
    private double _longestMs;

    /// <summary>Scenes built since the window opened.</summary>
    public int Count { get; private set; }

    public void SceneLoaded(string scene)
    {
        _watch.Restart();
        StartupMemory.Release();
        _longestMs = Math.Max(_longestMs, _watch.Elapsed.TotalMilliseconds);
        Count++;
    }

    /// <summary>The --timings line: how often memory was given back and the longest pause.</summary>
    public string Line() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"timings: memory given back at {Count} scene loads, longest pause {_longestMs:F1} ms");
}
