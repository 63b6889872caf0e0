namespace Flagflow.Engine.Tests.Support;

/// <summary>Managed bytes the calling thread allocates while it runs some code.</summary>
internal static class ThreadAllocations
{
    /// <summary>
    /// Counts from a fresh, full collection, so a collection that would otherwise fall inside the run (set off
    /// by earlier tests' large arrays) cannot show up as bytes of the code measured.
    /// </summary>
    public static long During(Action run)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
