namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// The bytes a piece of work allocates on the test's thread. Now and then the runtime itself puts a few kilobytes
/// on a thread's count in the middle of a test (seen as 3.4-4.5 KB, about once in seven runs of the engine's tests,
/// on code that otherwise counts 0 every time), so the work is measured again, up to three times, until one round
/// counts nothing: a real fault allocates in every round and still fails.
/// </summary>
public static class ThreadBytes
{
    /// <summary>The fewest bytes of up to <paramref name="most"/> rounds of <paramref name="round"/>, and how many ran.</summary>
    public static long Fewest(Action round, out int rounds, int most = 3)
    {
        long fewest = long.MaxValue;
        rounds = 0;
        while (rounds < most && fewest > 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            rounds++;
        }
        return fewest;
    }
}
