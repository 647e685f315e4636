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
        WithLibc(() => malloc_trim(0));
    }

    /// <summary>
    /// Has the C library map each block of <see cref="LargeBlockBytes"/> or more apart and unmap it as
    /// soon as it is freed (glibc), for start-up. By default the library raises that limit each time
    /// such a block is freed, up to 32 MB: after the first atlas page copy is freed, the later copies,
    /// the font atlas and the driver's staging buffers are all cut from the heap, and the holes they
    /// leave stay resident between the blocks that live on.
    /// </summary>
    public static void KeepLargeBlocksApart() => SetMallocOption(MmapThreshold, LargeBlockBytes);

    /// <summary>
    /// Once start-up is over, large blocks are cut from the heap again, and the heap keeps up to twice
    /// that free at its top, as the library's own rule would have it by then: the driver takes and
    /// frees a buffer of some hundreds of kilobytes each frame it shows a change, and mapped apart, or
    /// handed back and taken again at the top of the heap, each of those cost thousands of page faults
    /// a second while aiming. The scene loads' give-back still returns the heap's free pages.
    /// </summary>
    public static void LetLargeBlocksShare()
    {
        SetMallocOption(TrimThreshold, 2 * SharedBlockBytes);
        SetMallocOption(MmapThreshold, SharedBlockBytes);
    }

    /// <summary>
    /// The size from which a C heap block gets a mapping of its own during start-up. The blocks that
    /// matter are megabytes (page copies, the font atlas, textures); at glibc's own 128 KB the first
    /// frame came about 10 ms later for the page faults of the smaller ones, for no less memory.
    /// </summary>
    public const int LargeBlockBytes = 1024 * 1024;

    /// <summary>The same after start-up: above a whole frame of a full-HD window.</summary>
    public const int SharedBlockBytes = 16 * 1024 * 1024;

    // glibc's M_MMAP_THRESHOLD and M_TRIM_THRESHOLD; setting either stops the library moving both.
    private const int MmapThreshold = -3, TrimThreshold = -1;

    private static void SetMallocOption(int option, int value) => WithLibc(() => mallopt(option, value));

    // Calls glibc where there is one; elsewhere (another C library, another system) nothing happens.
    private static void WithLibc(Action call)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            call();
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // glibc: returns the free pages of the C heap to the system.
    [DllImport("libc", ExactSpelling = true)]
    private static extern int malloc_trim(nuint pad);

    // glibc: sets one of the allocator's parameters.
    [DllImport("libc", ExactSpelling = true)]
    private static extern int mallopt(int param, int value);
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

/// <summary>
/// Gives back memory again once the work that follows start-up is over. The first frames still
/// compile the driver's shaders and recompile the hot methods optimised, and the painting and
/// synthesis workers wind down; what they free stays in the C heap until it is handed back. The
/// runtime keeps the blocks its compiler freed for reuse and lets them go only at a collection two
/// seconds or more after the one that found them unused, so after the first give-back the window
/// gives back again every <see cref="RepeatSeconds"/>, until a give-back finds that nothing was
/// compiled since the one before (at most <see cref="MostReleases"/> in all). Start-up counts as
/// over once no method has been compiled for <see cref="QuietSeconds"/>, or at the latest
/// <see cref="LatestSeconds"/> after the first frame.
/// </summary>
public sealed class SettledMemory(Func<long> compiledMethods)
{
    /// <summary>Seconds with no method compiled that mean the runtime has settled.</summary>
    public const double QuietSeconds = 0.5;

    /// <summary>Seconds after the first frame at which memory is given back even if compiling goes on.</summary>
    public const double LatestSeconds = 10;

    /// <summary>Seconds between give-backs: just over the two the runtime waits between letting go of its compiler's blocks.</summary>
    public const double RepeatSeconds = 2.1;

    /// <summary>The most give-backs made, however long compiling goes on.</summary>
    public const int MostReleases = 5;

    private long _compiled = -1, _compiledAtLast;
    private double _quietSince, _lastAt;

    public SettledMemory() : this(() => System.Runtime.JitInfo.GetCompiledMethodCount()) { }

    /// <summary>Give-backs made so far.</summary>
    public int Released { get; private set; }

    /// <summary>True once no more give-backs are to come.</summary>
    public bool Done { get; private set; }

    /// <summary>How long the last give-back held the frame, in milliseconds.</summary>
    public double LastPauseMs { get; private set; }

    /// <summary>
    /// Called each frame with the seconds since the first frame; true on a frame that gives the memory
    /// back (through <paramref name="release"/>).
    /// </summary>
    public bool Frame(double seconds, Action release)
    {
        if (Done) return false;
        long compiled = compiledMethods();
        if (Released > 0)
        {
            if (seconds - _lastAt < RepeatSeconds) return false;
            // Nothing compiled since the last give-back: this one returns the last of the compiler's blocks.
            if (compiled == _compiledAtLast || Released + 1 >= MostReleases) Done = true;
        }
        else
        {
            bool quiet = compiled == _compiled && seconds - _quietSince >= QuietSeconds;
            if (compiled != _compiled)
            {
                _compiled = compiled;
                _quietSince = seconds;
            }
            if (!quiet && seconds < LatestSeconds) return false;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        release();
        LastPauseMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Released++;
        _lastAt = seconds;
        _compiledAtLast = compiled;
        return true;
    }
}
