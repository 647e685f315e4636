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
