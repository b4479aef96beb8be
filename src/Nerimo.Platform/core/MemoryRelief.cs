using System.Runtime.InteropServices;

namespace Nerimo.Platform;

/// <summary>
/// Gives memory the process no longer uses back to the system at a quiet moment (a game calls it
/// between matches). A windowed run frees and reallocates in the graphics driver, the JIT and the
/// garbage-collected heap at its own pace; without this the freed pages stay with the process and
/// the working set creeps up match after match.
/// </summary>
public static class MemoryRelief
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _trimUnavailable;

    /// <summary>How many times memory was released in this process.</summary>
    public static int Releases { get; private set; }

    /// <summary>Collects and compacts the managed heap, returns free pages of both heaps; returns the working set after it, in bytes.</summary>
    public static long Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux() && !_trimUnavailable)
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _trimUnavailable = true; }
        }
        Releases++;
        return Environment.WorkingSet;
    }
}
