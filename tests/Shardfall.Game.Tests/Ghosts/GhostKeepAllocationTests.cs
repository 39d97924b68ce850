using Shardfall.Engine.Diagnostics;
using Shardfall.Game.Ghosts;

namespace Shardfall.Game.Tests.Ghosts;

/// <summary>
/// Keeping a level's best attempt as its ghost at the end of the level writes the file without making garbage,
/// once the level's ghost was read as it began (where its file is found then), for a level with no ghost yet
/// as for one whose ghost is beaten; and the file written is the one read back.
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public sealed class GhostKeepAllocationTests : IDisposable
{
    private readonly string _save = Path.Combine(Path.GetTempPath(), "shardfall-ghost-keep-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KeepingALevelsBestAttemptAllocatesNothingOnceItsGhostWasRead(bool beatsAGhost)
    {
        var logger = new Logger(sink: null);
        var shelf = new GhostShelf(_save, logger, () => DateTime.UnixEpoch);
        var attempt = GhostFixture.Path(level: 1, score: new GhostScore(true, 1, 500f));
        Assert.True(shelf.Offer(ref attempt));
        if (beatsAGhost)
            for (int level = 2; level < 8; level++)
            {
                var first = GhostFixture.Path(level: level, score: new GhostScore(true, 1, 500f));
                Assert.True(shelf.Offer(ref first));
            }
        shelf.Forget();

        var bytes = new List<long>();
        for (int level = 2; level < 8; level++)
        {
            // The level begins: its ghost is read (or found missing).
            Assert.Equal(beatsAGhost, shelf.Best(level, 77) != null);
            attempt.Clear(level, 77);
            for (int i = 0; i < 40; i++) attempt.Add(new System.Numerics.Vector3(0f, 1f, i), System.Numerics.Quaternion.Identity, 0);
            attempt.Score = new GhostScore(true, 10 + level, 500f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool kept = shelf.Offer(ref attempt);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(kept, $"level {level}: the better attempt was not kept");
        }
        // What the runtime does once in a while on the thread (tiering a method up while other tests run) shows
        // in one level; code that allocates keeping an attempt does so at every level.
        Assert.True(bytes.Count(b => b > 0) <= 1, "bytes made keeping the attempt of levels 2 to 7: " + string.Join(", ", bytes));
        Assert.Equal(0, logger.WarningCount + logger.ErrorCount);
        Assert.Equal(17, new GhostShelf(_save, logger, () => DateTime.UnixEpoch).Best(7, 77)!.Score.Coins);
    }
}
