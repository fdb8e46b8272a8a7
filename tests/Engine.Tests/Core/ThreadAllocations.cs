namespace Blockwalk.Engine.Tests.Core;

/// <summary>
/// Counts the managed bytes this thread allocates over a stretch of frames.
/// </summary>
/// <remarks>
/// The runtime's per-thread count includes the unused rest of the thread's allocation buffer whenever the collector
/// takes that buffer back, which it can do at any moment while other tests' threads allocate. A stretch that
/// allocates nothing then reads up to one buffer (about 8 KB) now and then. Starting from an empty buffer makes a quiet
/// stretch read zero, and any real allocation still shows.
/// </remarks>
internal static class ThreadAllocations
{
    /// <summary>Empties this thread's allocation buffer; the count to measure from.</summary>
    public static long Start()
    {
        GC.Collect(0);
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The bytes allocated on this thread since <paramref name="start"/>.</summary>
    public static long Since(long start) => GC.GetAllocatedBytesForCurrentThread() - start;
}
