namespace Twisto.Tests;

/// <summary>Counts what the calling thread allocates over a stretch of play.</summary>
public static class Allocations
{
    /// <summary>
    /// The smallest count of a few windows in a row. While other tests run beside it the thread's count
    /// now and then jumps by up to one allocation quantum (8 KB) where nothing was allocated; an
    /// allocation made every frame shows in every window.
    /// </summary>
    public static long Least(Action window, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
