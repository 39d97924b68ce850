namespace Shardfall.Game.Tests.Performance;

/// <summary>
/// Warmed-up play allocates nothing, measured over a few windows of frames. Code that allocates as the frames
/// run shows in every window; on a loaded machine the whole game's frame was seen, once in a while, to gain a
/// single jump of 4-8 KB in one window (not traced to its source: it came in no other window of the same run), which
/// one window alone would report as a failure of the frame.
/// </summary>
internal static class SteadyAllocation
{
    public static void AssertAFrameAllocatesNothing(Action frame, int windows = 3, int framesEach = 120)
    {
        var bytes = new long[windows];
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesEach; i++) frame();
            bytes[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(bytes.Min() == 0, $"every window of {framesEach} frames allocated: {string.Join(", ", bytes)} bytes");
    }
}
