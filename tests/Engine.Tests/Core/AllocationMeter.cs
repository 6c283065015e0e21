using System.Runtime;

namespace Racing.Engine.Tests.Core;

/// <summary>
/// Managed bytes a piece of work allocates on the calling thread. A collection started by another test's thread
/// retires this thread's allocation buffer, and the per-thread counter can then jump by the buffer's unused rest
/// (anything up to about 8 KB) although nothing was allocated. So the work runs in a no-collection region, and a
/// measurement that a collection broke into anyway is taken again. Bytes are never discounted: work that really
/// allocates shows it in every measurement.
/// </summary>
public static class AllocationMeter
{
    const long Budget = 200L * 1024 * 1024; // room for every test running beside the measurement
    const int Attempts = 5;
    static readonly Lock Gate = new(); // the region is process-wide: one measurement at a time

    public static long BytesAllocatedBy(Action work)
    {
        lock (Gate)
        {
            long bytes = 0;
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                bool region = GC.TryStartNoGCRegion(Budget);
                long before = GC.GetAllocatedBytesForCurrentThread();
                work();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bool undisturbed = region && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
                if (region)
                {
                    try
                    {
                        GC.EndNoGCRegion();
                    }
                    catch (InvalidOperationException)
                    {
                        undisturbed = false; // a collection happened after all
                    }
                }
                if (undisturbed || bytes == 0) return bytes;
            }
            return bytes;
        }
    }
}
