using System.Runtime.InteropServices;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// The C heap that raylib, the GL driver and the sound library allocate from (glibc's malloc on Linux; elsewhere
/// these calls do nothing), and handing back what start-up used and no longer needs.
/// </summary>
internal static partial class NativeHeap
{
    private const int MallocTrimThreshold = -1, MallocMmapThreshold = -3, MallocArenaMax = -8;
    /// <summary>glibc's own starting value, held fixed.</summary>
    private const int MmapThresholdBytes = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Before the GL starts. glibc raises its mmap threshold to the largest block freed so far: once the glyph atlas'
    /// 6 MB staging copy is freed, the GL's textures and the shader compiler's working memory come from the heap,
    /// whose freed parts stay resident (measured: 9–14 MB of free heap an idle minute later). A fixed threshold keeps
    /// big blocks in mappings of their own that go back when freed; two arenas instead of one per allocating thread
    /// keep the GL's worker threads from each holding free memory of their own. (glibc fixes its arena cap once nine
    /// arenas exist: the native build gets here before that, the JIT-compiled one after, where this cap does nothing.)
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        // a C library without these (not glibc) keeps its own ways, which only costs memory
        try
        {
            _ = MallOpt(MallocMmapThreshold, MmapThresholdBytes);
            _ = MallOpt(MallocTrimThreshold, 2 * MmapThresholdBytes);
            _ = MallOpt(MallocArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Returns the free pages inside the heap to the system.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Once start-up has settled: start-up's garbage (the sound bank's synthesis buffers, the tables' JSON text, the
    /// atlas file's bytes) sits in the large-object heap, which only a full collection frees, and would otherwise be
    /// held for the whole session. One compacting collection that also gives the freed memory back to the system,
    /// a finalizer pass (see <see cref="ReleaseJitLeftovers"/>), then the same for the C heap. Costs a few
    /// milliseconds, once.
    /// </summary>
    public static void Settle()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        Trim();
    }

    /// <summary>
    /// The JIT compiles in 64 KB blocks of C heap, and the runtime keeps the blocks of a finished method in a cache
    /// instead of freeing them. Only the finalizer thread empties that cache: each of its passes frees the blocks
    /// cached before its previous pass (two seconds or more before). Nothing wakes that thread in a game whose frames
    /// allocate nothing and whose waits never spin, so what the background compiler used stayed for the whole
    /// session (measured: 59 blocks, 3.8 MB, on the home screen a minute in). A full collection without compacting
    /// (so the wait has one to follow), a wait for the finalizer's pass, then the freed pages back to the system:
    /// ≈ 1.5–3 ms on the home screen.
    /// </summary>
    public static void ReleaseJitLeftovers()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        GC.WaitForPendingFinalizers();
        Trim();
    }
}
