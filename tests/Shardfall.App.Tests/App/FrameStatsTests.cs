using Shardfall.App;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// The summary's frame-time figures come from a fixed histogram: as exact as a sorted list of every frame to a
/// few microseconds, and the same memory whatever the run's length.
/// </summary>
public class FrameStatsTests
{
    public static TheoryData<string> Distributions => new() { "steady 60 Hz", "uniform 0-40 ms", "hitches", "slow machine", "sub-millisecond" };

    private static double[] Frames(string name)
    {
        var random = new Random(7);
        return Enumerable.Range(0, 20_000).Select(i => name switch
        {
            "steady 60 Hz" => 16.667 + random.NextDouble() * 0.01,
            "uniform 0-40 ms" => random.NextDouble() * 40,
            // One frame in fifty stalls for a garbage collection or a level load.
            "hitches" => i % 50 == 0 ? 80 + random.NextDouble() * 400 : 2 + random.NextDouble() * 3,
            "slow machine" => 40 + random.NextDouble() * 200,
            "sub-millisecond" => 0.05 + random.NextDouble() * 0.3,
            _ => throw new ArgumentException(name),
        }).ToArray();
    }

    [Theory]
    [MemberData(nameof(Distributions))]
    public void PercentilesMatchASortedListOfEveryFrame(string distribution)
    {
        var frames = Frames(distribution);
        var stats = new FrameStats();
        foreach (double ms in frames) stats.Record(ms);
        var sorted = frames.Order().ToArray();
        foreach (double p in new[] { 0.0, 1, 50, 90, 99, 99.9, 100 })
        {
            double exact = sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
            // Within 3 µs below 50 ms, within 0.3 % above.
            double allowed = Math.Max(0.003, exact * 0.003);
            Assert.True(Math.Abs(stats.Percentile(p) - exact) <= allowed,
                $"{distribution} p{p}: {stats.Percentile(p)} ms against {exact} ms (allowed {allowed})");
        }
    }

    [Fact]
    public void ARunOfMillionsOfFramesTakesNoMoreMemoryForItsFigures()
    {
        var stats = new FrameStats(warmupFrames: 0);
        stats.Record(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3_000_000; i++) stats.Record(i % 100 == 0 ? 250 : 16.5);
        // A list of every frame would have taken 24 MB and more; the runtime's own bookkeeping (the JIT tiering
        // the loop up) may take a few KB on this thread.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        Assert.Equal(3_000_001, stats.Frames);
        Assert.Equal(16.5, stats.Percentile(50), 2);
        Assert.Equal(250, stats.Percentile(99.5), 250 * 0.003);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-3.0)]
    [InlineData(double.NaN)]
    [InlineData(1e9)]          // a frame of eleven days (a machine put to sleep): counted in the last bin
    [InlineData(double.PositiveInfinity)]
    public void AStrangeFrameTimeIsCountedWithoutThrowing(double ms)
    {
        var stats = new FrameStats();
        stats.Record(ms);
        stats.Record(10);
        Assert.Equal(2, stats.Frames);
        Assert.InRange(stats.Percentile(0), 0, 10.005);
        Assert.True(double.IsFinite(stats.Percentile(100)), "the summary line cannot hold an infinite frame time");
    }

    [Fact]
    public void BytesOfAFrameThatBuildsALevelAndThePhysicsLibrarysAreShownApartFromPlay()
    {
        long library = 0;
        var stats = new FrameStats(warmupFrames: 2) { LibraryBytes = () => library };
        byte[]? kept = null;
        void Frame(bool buildsLevel, int ownBytes, int libraryBytes, int levels = 0)
        {
            stats.BeginFrame();
            if (ownBytes > 0) kept = new byte[ownBytes];
            if (libraryBytes > 0)
            {
                // What "the library" allocates, counted by its own counter as the physics world counts its step.
                long before = GC.GetAllocatedBytesForCurrentThread();
                kept = new byte[libraryBytes];
                library += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            stats.EndFrame(buildsLevel, levels);
        }
        // The warm-up's bytes are filed nowhere.
        Frame(buildsLevel: true, ownBytes: 500_000, libraryBytes: 0);
        Frame(buildsLevel: false, ownBytes: 10_000, libraryBytes: 0);
        for (int i = 0; i < 8; i++) Frame(buildsLevel: false, ownBytes: 0, libraryBytes: i == 3 ? 4000 : 0);
        Frame(buildsLevel: true, ownBytes: 1_000_000, libraryBytes: 0, levels: 1);
        Frame(buildsLevel: true, ownBytes: 3_000_000, libraryBytes: 0, levels: 1);
        Assert.NotNull(kept);

        using var summary = System.Text.Json.JsonDocument.Parse(stats.ToSummaryJson(0, []));
        var root = summary.RootElement;
        Assert.Equal(8, root.GetProperty("playFrames").GetInt32());
        Assert.Equal(2, root.GetProperty("loadFrames").GetInt32());
        Assert.Equal(2, root.GetProperty("levelLoads").GetInt32());
        // Play made nothing of its own: the library's array is counted apart, the loads per level built.
        Assert.Equal(0, root.GetProperty("allocBytesPerFrame").GetDouble());
        // About 4 KB over the ten frames filed.
        Assert.InRange(root.GetProperty("libraryAllocBytesPerFrame").GetDouble(), 400, 410);
        Assert.InRange(root.GetProperty("loadAllocBytesPerLevel").GetDouble(), 2_000_000, 2_001_000);
        Assert.Equal(12, root.GetProperty("frames").GetInt32());
    }
}
