using Shardfall.Engine.Diagnostics;
using Shardfall.Game.Ghosts;

namespace Shardfall.Game.Tests.Ghosts;

/// <summary>
/// Which attempt a level keeps as its ghost, on disk and across sessions; and what becomes of a ghost file that
/// is damaged or cut off by a kill: set aside, the level plays without it, and the next attempt writes a sound one.
/// </summary>
public sealed class GhostShelfTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 25, 7, 0, 0, DateTimeKind.Utc);
    private readonly string _save = Path.Combine(Path.GetTempPath(), "shardfall-ghost-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _logger = new(sink: null);

    public void Dispose()
    {
        if (Directory.Exists(_save)) Directory.Delete(_save, recursive: true);
    }

    private GhostShelf Shelf() => new(_save, _logger, () => Now);
    private string GhostFilePath => Path.Combine(_save, GhostShelf.FolderName, GhostShelf.FileName(1));

    private static GhostScore Won(int coins) => new(true, coins, 500f);
    private static GhostScore Lost(float furthest, int coins = 0) => new(false, coins, furthest);

    /// <summary>
    /// Attempts at one level in the order played, each with whether it becomes the ghost: a won attempt beats any
    /// lost one whatever its coins; among won ones more coins win; among lost ones the furthest; ties keep the old.
    /// </summary>
    public static TheoryData<string, GhostScore[], bool[]> Sequences() => new()
    {
        { "lost attempts: only a further one replaces", [Lost(20), Lost(10), Lost(20), Lost(30)], [true, false, false, true] },
        { "lost coins never count", [Lost(20, coins: 0), Lost(19, coins: 50)], [true, false] },
        { "a win beats a further loss with more coins", [Lost(400, coins: 90), Won(0)], [true, true] },
        { "a loss never beats a win", [Won(0), Lost(10_000, coins: 1000)], [true, false] },
        { "wins: only more coins replace", [Won(5), Won(3), Won(5), Won(6)], [true, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void ABetterAttemptReplacesTheGhostAndAWorseOneDoesNot(string story, GhostScore[] attempts, bool[] kept)
    {
        var shelf = Shelf();
        GhostScore best = default;
        for (int i = 0; i < attempts.Length; i++)
        {
            var attempt = GhostFixture.Path(samples: 10 + i, score: attempts[i], seed: i);
            var expected = GhostFixture.Path(samples: 10 + i, score: attempts[i], seed: i);
            Assert.True(kept[i] == shelf.Offer(ref attempt), $"{story}: attempt {i + 1} ({attempts[i]})");
            if (kept[i]) best = attempts[i];
            Assert.Equal(best, shelf.Best(1, 77)!.Score);
            if (kept[i]) GhostFixture.AssertSame(expected, shelf.Best(1, 77)!);

            // A later session reads the same ghost back from the file, and compares with it.
            var next = Shelf();
            Assert.Equal(best, next.Best(1, 77)!.Score);
        }
        Assert.Equal(kept.Count(k => k), shelf.WriteCount);
        Assert.Equal(0, _logger.WarningCount + _logger.ErrorCount);
    }

    // A ghost of the level as it was before its segments changed is not shown, and any attempt replaces it.
    [Fact]
    public void AGhostOfAChangedCourseIsNotShownAndAnyAttemptReplacesIt()
    {
        var old = GhostFixture.Path(score: Won(99), course: 1);
        Shelf().Offer(ref old);
        var shelf = Shelf();
        Assert.Null(shelf.Best(1, courseKey: 2));
        var poor = GhostFixture.Path(score: Lost(1), course: 2);
        Assert.True(shelf.Offer(ref poor));
        Assert.Equal(Lost(1), Shelf().Best(1, 2)!.Score);
    }

    // Keeping an attempt swaps storage with the old ghost: the recorder gets arrays back, never a new path.
    [Fact]
    public void KeepingAnAttemptHandsBackTheOldGhostsStorage()
    {
        var shelf = new GhostShelf(null, _logger);
        var first = GhostFixture.Path(score: Lost(5));
        var second = GhostFixture.Path(score: Lost(6));
        var recording = first;
        shelf.Offer(ref recording);
        Assert.NotSame(first, recording); // the shelf's spare
        var spare = recording;
        recording = second;
        shelf.Offer(ref recording);
        Assert.Same(first, recording);
        Assert.Same(second, shelf.Best(1, 77));
        Assert.NotSame(spare, shelf.Best(1, 77));
        Assert.Null(shelf.Folder);
    }

    /// <summary>What a damaged or hostile save folder can hold under the ghost's name.</summary>
    public static TheoryData<string> DamagedGhosts() => new()
    {
        "truncated", "bad checksum", "absurd sample count", "another level's ghost", "too large", "a folder", "a link to /dev/zero", "a pipe",
    };

    [Theory]
    [MemberData(nameof(DamagedGhosts))]
    public void ADamagedGhostIsSetAsideAndTheLevelPlaysWithoutIt(string damage)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(GhostFilePath)!);
        byte[] good = GhostFixture.Bytes(GhostFixture.Path(score: Won(4)));
        byte[]? original = damage switch
        {
            "truncated" => good[..^7],
            "bad checksum" => [.. good[..^1], (byte)(good[^1] ^ 0x10)],
            "absurd sample count" => GhostFixture.Edited(GhostFixture.Path(), b => b[31] = 0x7f),
            "another level's ghost" => GhostFixture.Bytes(GhostFixture.Path(level: 2)),
            "too large" => [.. good, .. new byte[GhostFile.MaxFileBytes]],
            _ => null,
        };
        if (original != null) File.WriteAllBytes(GhostFilePath, original);
        else if (damage == "a folder") Directory.CreateDirectory(GhostFilePath);
        else if (damage == "a link to /dev/zero") File.CreateSymbolicLink(GhostFilePath, "/dev/zero");
        else System.Diagnostics.Process.Start("mkfifo", GhostFilePath)!.WaitForExit();

        var shelf = Shelf();
        Assert.Null(shelf.Best(1, 77));
        Assert.Equal(1, _logger.WarningCount);
        Assert.Equal(0, _logger.ErrorCount);
        string aside = shelf.MovedAsidePath!;
        Assert.Equal(GhostFilePath + ".corrupt-20261225-070000", aside);
        if (original != null) Assert.Equal(original, File.ReadAllBytes(aside));

        // The level plays on: the next attempt, however poor, is the ghost, and a later start reads it cleanly.
        var attempt = GhostFixture.Path(score: Lost(1));
        Assert.True(shelf.Offer(ref attempt));
        var next = Shelf();
        Assert.Equal(Lost(1), next.Best(1, 77)!.Score);
        Assert.Null(next.MovedAsidePath);
        Assert.Equal(1, _logger.WarningCount);
    }

    /// <summary>The folder after a write of a new ghost over an old one was killed at each moment.</summary>
    public static TheoryData<string, bool, bool, int> CutOffWrites() => new()
    {
        // moment, an old ghost there, a temporary file there (whole or half), the coins of the ghost the next start finds (-1: none)
        { "first ghost ever, killed while writing", false, true, -1 },
        { "killed while writing over an old ghost", true, true, 3 },
        { "killed after the rename", false, false, 8 },
    };

    [Theory]
    [MemberData(nameof(CutOffWrites))]
    public void AWriteCutOffByAKillLeavesTheOldGhostOrTheNewNeverHalf(string moment, bool old, bool temp, int coins)
    {
        _ = moment;
        string dir = Path.GetDirectoryName(GhostFilePath)!;
        Directory.CreateDirectory(dir);
        if (old) File.WriteAllBytes(GhostFilePath, GhostFixture.Bytes(GhostFixture.Path(score: Won(3))));
        // The killed writer's number is one no process can have (a small number may belong to a running process
        // on a busy machine, whose write in progress is rightly left alone).
        if (temp) File.WriteAllBytes(GhostFilePath + ".999999999.tmp", GhostFixture.Bytes(GhostFixture.Path(score: Won(8)))[..50]);
        if (!old && !temp) File.WriteAllBytes(GhostFilePath, GhostFixture.Bytes(GhostFixture.Path(score: Won(8))));

        var found = Shelf().Best(1, 77);
        Assert.Equal(coins, found?.Score.Coins ?? -1);
        Assert.Equal(0, _logger.WarningCount + _logger.ErrorCount);
        Assert.Equal(coins < 0 ? [] : new[] { GhostShelf.FileName(1) }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void AnUnwritableFolderKeepsTheGhostForTheSession()
    {
        Directory.CreateDirectory(_save);
        File.WriteAllText(Path.Combine(_save, GhostShelf.FolderName), "a file where the folder goes");
        var shelf = Shelf();
        var a = GhostFixture.Path(score: Lost(5));
        var b = GhostFixture.Path(score: Lost(9));
        Assert.True(shelf.Offer(ref a));
        Assert.True(shelf.Offer(ref b));
        Assert.Equal(Lost(9), shelf.Best(1, 77)!.Score);
        Assert.Equal(1, _logger.WarningCount); // once, not per attempt
    }
}
