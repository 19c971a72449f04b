using System.Runtime.InteropServices;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The C heap's hold on freed memory. Rasters are made on worker threads, and glibc gives each
/// thread an arena of its own that keeps what it has freed; the software renderer's textures live
/// on that heap too. Fewer arenas, and handing freed pages back once textures go, keep the
/// window's resident memory near what it actually uses. Elsewhere than glibc this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Before any worker thread allocates.</summary>
    public static void FewArenas() => Try(() => mallopt(ArenaMax, 2));

    /// <summary>Blocks of 128 KB and up (a texture's pixels) get pages of their own, given back the
    /// moment they are freed. Left to itself glibc raises that bound to the largest block freed so
    /// far, after which big textures come from the heap and stay there.</summary>
    public static void MapLargeBlocks() => Try(() => mallopt(MmapThreshold, 128 << 10));

    /// <summary>The heap's free top is kept up to 16 MB instead of 128 KB. The software renderer
    /// takes and frees several megabytes of working memory every frame; with the bound at 128 KB
    /// each frame gave it back and faulted it in again (the finale: 125 heap moves and 870 page
    /// faults a frame, about a sixth of its processor time in the kernel). Textures are mapped
    /// apart (<see cref="MapLargeBlocks"/>) and go back at once regardless.</summary>
    public static void KeepWorkingHeap() => Try(() => mallopt(TrimThreshold, 16 << 20));

    /// <summary>Hands freed pages back to the system.</summary>
    public static void GiveBack() => Try(() => malloc_trim(0));

    private static void Try(Func<int> call)
    {
        if (unavailable) return;
        try
        {
            call();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
