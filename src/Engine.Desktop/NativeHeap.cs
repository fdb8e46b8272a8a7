using System.Runtime.InteropServices;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// How the C library's allocator is set for a game window. Decoded pictures and font atlases are blocks of
/// megabytes that live a moment (decoded, copied, uploaded, freed) on several threads: by default each thread
/// that allocates gets an arena of its own, and a freed large block raises the size from which blocks are
/// mapped apart, so later ones come out of an arena that keeps their pages after they are freed. Two arenas
/// (the window's thread and the rest) and blocks of a megabyte or more always mapped apart give their memory
/// back when freed: about 12 MiB less resident on the standing profile screen. Smaller blocks stay in the heap,
/// whose pages are used again: mapping apart every block from glibc's usual 128 KiB made each picture uploaded on
/// entering the world menu fault in fresh pages, a few milliseconds more on that frame. The heap's free top is
/// kept up to a few megabytes: the software renderer takes and gives back about that much in small blocks each
/// frame, and a lower mark handed those pages to the system and asked them back dozens of times a frame.
/// </summary>
public static partial class NativeHeap
{
    // glibc's mallopt parameters (malloc.h).
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>Blocks from this size on are mapped apart and given back whole when freed.</summary>
    public const int LargeBlockBytes = 1 << 20;

    /// <summary>Arenas the allocator may make: one for the window's thread, one shared by the workers.</summary>
    public const int Arenas = 2;

    /// <summary>Free memory at the top of the heap kept for the next frame rather than given back.</summary>
    public const int KeptTopBytes = 4 << 20;

    [RunFree("the C library's allocator is the process's, set once whatever runs it holds")]
    private static int applied;

    /// <summary>
    /// Sets the allocator, once per process and before the run's threads start (an arena, once made, stays).
    /// True when the C library took the settings; elsewhere (another C library, another system) nothing changes.
    /// </summary>
    public static bool Configure()
    {
        if (Interlocked.Exchange(ref applied, 1) == 1 || !OperatingSystem.IsLinux()) return false;
        try
        {
            // A fixed mapping size also fixes the trim mark (glibc otherwise moves both together): set after it.
            return Mallopt(ArenaMax, Arenas) == 1 & Mallopt(MmapThreshold, LargeBlockBytes) == 1 & Mallopt(TrimThreshold, KeptTopBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
