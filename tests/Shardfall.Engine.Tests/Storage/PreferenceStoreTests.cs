/*
 * Runs the preference store against a real folder on disk, mostly by setting values through one
 * host and reading the folder back through another, as a restarted game would. A change stays in
 * memory until a frame ends, Save is called, the store is reopened or the host is disposed, so the
 * place of Step and Dispose in a test decides which of these is being checked. Failing disks are
 * played by swapping the store's OpenTemp for a stream that runs full, and damaged saves by
 * writing the file before the store opens.
 */
using System.Text;
using Shardfall.Engine.Storage;

namespace Shardfall.Engine.Tests.Storage;

// It counts the bytes its thread allocates, a count that came out a few KB high now and then with other tests running
// beside it in the process: it runs alone.
[Collection("Shares the process")]
public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory also starts with its
    /// own SaveFolder, and Dispose ends it.
    /// </summary>
    private readonly SaveFolder _folder = new();
    private string Prefs => _folder.File(PreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ValuesSurviveARestartAndMissingKeysGiveTheDefault()
    {
        // The block must end before the folder is reopened, because disposing the host is what
        // writes the last value, 13.
        using (var host = SaveFolder.Host())
        {
            var store = PreferenceStore.Open(host.Runtime, _folder.Path);
            store.SetInt("LevelIndex", 12);
            // Both ends of the int range must come back exactly; one step further either way is a
            // bad entry, as BadEntries has it.
            store.SetInt("Coins", int.MaxValue);
            store.SetInt("Debt", int.MinValue);
            // Accented letters, a space and quotes make a key that comes back unchanged only if it
            // is escaped and encoded correctly in the JSON.
            store.SetInt("Skin_Ünï \"q\"", -1);
            store.SetInt("Zero", 0);
            Assert.False(File.Exists(Prefs)); // written by the end of the frame, not on every call
            host.Step();
            Assert.True(File.Exists(Prefs));
            store.SetInt("LevelIndex", 13); // changed after the last frame: the shutdown writes it
        }

        using var again = SaveFolder.Host();
        var reopened = PreferenceStore.Open(again.Runtime, _folder.Path);
        Assert.Equal(13, reopened.GetInt("LevelIndex"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Coins"));
        Assert.Equal(int.MinValue, reopened.GetInt("Debt"));
        Assert.Equal(-1, reopened.GetInt("Skin_Ünï \"q\""));
        // A stored 0 must not pass for a missing key: HasKey is true, and the default 5 is not
        // used.
        Assert.True(reopened.HasKey("Zero"));
        Assert.Equal(0, reopened.GetInt("Zero", 5));
        Assert.False(reopened.HasKey("Missing"));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Equal(0, reopened.GetInt("Missing"));
        Assert.Equal(0, SaveFolder.Problems(again));
        // Two writes: the second kept the first as the backup.
        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.FileName + ".bak" }, _folder.Names());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeletionsSurviveARestart(bool all)
    {
        using (var host = SaveFolder.Host())
        {
            var store = PreferenceStore.Open(host.Runtime, _folder.Path);
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            // Puts both keys on disk first, so the deletion has to be written over a file that
            // still holds them.
            host.Step();
            if (all) store.DeleteAll();
            else store.DeleteKey("a");
            Assert.False(store.HasKey("a"));
            host.Step();
        }

        using var again = SaveFolder.Host();
        var reopened = PreferenceStore.Open(again.Runtime, _folder.Path);
        Assert.False(reopened.HasKey("a"));
        // DeleteKey("a") leaves b at 2, while DeleteAll takes b too, so the default -1 comes back.
        Assert.Equal(all ? -1 : 2, reopened.GetInt("b", -1));
    }

    [Fact]
    public void NothingIsWrittenWhileNothingChanges()
    {
        using (var host = SaveFolder.Host())
        {
            var store = PreferenceStore.Open(host.Runtime, _folder.Path);
            // Removing from an empty store is no change, so the three frames that follow have
            // nothing to write.
            store.DeleteAll();
            store.DeleteKey("none");
            host.Run(3);
            Assert.False(File.Exists(Prefs)); // a player who changes nothing leaves no file at all
        }

        using (var host = SaveFolder.Host())
        {
            var store = PreferenceStore.Open(host.Runtime, _folder.Path);
            store.SetInt("a", 1);
            host.Step();
            Assert.Equal(1, store.WriteCount);
            // An old time stamp gives away a rewrite even when the bytes come out the same, which
            // comparing contents would miss.
            var stamp = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(Prefs, stamp);

            // Setting a value it already has and deleting an unknown key both count as no change,
            // so five frames, a Save and the shutdown leave WriteCount at 1. Save still returns
            // true when there is nothing to do.
            store.SetInt("a", 1);
            store.DeleteKey("none");
            host.Run(5);
            Assert.True(store.Save());
            // Disposed by hand so that the shutdown has already run when the checks below are
            // made; the using block then disposes the host a second time.
            host.Dispose();

            Assert.Equal(1, store.WriteCount);
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(Prefs));
        }
    }

    [Fact]
    public void AWriteFailingPartWayKeepsTheOldFileAndRetriesAtTheNextChange()
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        store.SetInt("a", 1);
        host.Step();
        byte[] before = File.ReadAllBytes(Prefs);

        // Five bytes reach the temporary file before the exception, so the write fails when it has
        // already begun and there is a partial file to clean up.
        store.OpenTemp = path => new DiskFullStream(File.Create(path), bytesBeforeFull: 5);
        store.SetInt("a", 2);
        host.Step();
        store.SetInt("a", 3);
        host.Step();
        host.Run(3);

        Assert.Equal(before, File.ReadAllBytes(Prefs));
        Assert.Equal(new[] { PreferenceStore.FileName }, _folder.Names()); // no temporary file left behind
        Assert.Equal(1, host.Runtime.Logger.WarningCount); // once for the run of failures, not per attempt
        // Only completed writes are counted: the failed ones leave the number where the first step
        // put it.
        Assert.Equal(1, store.WriteCount);

        store.OpenTemp = AtomicFile.OpenTemp;
        store.SetInt("b", 4);
        host.Step();
        Assert.Equal(2, store.WriteCount);

        // The first host is still alive, so what is read here was written by the step above and
        // not by a shutdown.
        using var again = SaveFolder.Host();
        var reopened = PreferenceStore.Open(again.Runtime, _folder.Path);
        // The 3 was set while the disk was full and never set again, so the write that b caused
        // must have carried the older unsaved change with it.
        Assert.Equal(3, reopened.GetInt("a"));
        Assert.Equal(4, reopened.GetInt("b"));
    }

    // A full disk: the store says so while it lasts, and tries again by itself, so the save resumes (and the
    // screen's notice goes) even when the player changes nothing more.
    [Fact]
    public void AFullDiskIsReportedAndRetriedWithoutWaitingForAChange()
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        Assert.False(store.IsFailingToSave);
        store.OpenTemp = path => new DiskFullStream(File.Create(path), bytesBeforeFull: 5);
        store.SetInt("a", 1);
        host.Step();
        Assert.True(store.IsFailingToSave);

        // A whole retry interval passes without a change, and the failing state must outlast it.
        host.Run(PreferenceStore.RetryEveryFrames);
        Assert.True(store.IsFailingToSave, "still full: still failing");
        Assert.Equal(0, store.WriteCount);

        store.OpenTemp = AtomicFile.OpenTemp;
        // Nothing is set after the disk recovers, so only the store's own retry can bring
        // WriteCount to 1, and one interval of frames must be enough for it.
        host.Run(PreferenceStore.RetryEveryFrames);
        Assert.False(store.IsFailingToSave);
        Assert.Equal(1, store.WriteCount);
        Assert.Contains("\"a\": 1", File.ReadAllText(Prefs));
        // A store kept in memory has no file to fail on.
        Assert.False(PreferenceStore.OpenInMemory(host.Runtime).IsFailingToSave);
    }

    [Fact]
    public void AFailedWriteIsRetriedAtShutdown()
    {
        using (var host = SaveFolder.Host())
        {
            var store = PreferenceStore.Open(host.Runtime, _folder.Path);
            // With no room at all, the first write that holds any bytes throws and none of them
            // reach the file.
            store.OpenTemp = path => new DiskFullStream(File.Create(path), bytesBeforeFull: 0);
            store.SetInt("a", 9);
            host.Step();
            Assert.False(File.Exists(Prefs));
            // The disk works again, but no frame follows, so only the write made when the host is
            // disposed can save the 9.
            store.OpenTemp = AtomicFile.OpenTemp;
        }

        using var again = SaveFolder.Host();
        Assert.Equal(9, PreferenceStore.Open(again.Runtime, _folder.Path).GetInt("a"));
    }

    [Fact]
    public void AnUnwritableFolderOnlyLogs()
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Unwritable());
        store.SetInt("a", 1);
        host.Step();
        store.SetInt("a", 2);
        host.Step();
        // Save reports the failure by returning false instead of throwing; the value stays
        // readable in memory, and the frames, this call and the shutdown share a single warning.
        Assert.False(store.Save());
        host.Dispose();

        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal(1, host.Runtime.Logger.WarningCount);
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
    }

    /// <summary>
    /// Each row stops the loading at a different point: no content, no text, JSON cut short, the
    /// wrong root, a version that is missing, mistyped or too new, and values that are missing or
    /// no map. Several rows hold a readable "a":1, so getting the default for a shows that nothing
    /// is salvaged from a file refused as a whole.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x9C, 0x42, 0x13, 0x80 } },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":1,\"b\":") },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "no version", Encoding.UTF8.GetBytes("{\"values\":{\"a\":1}}") },
        { "version as text", Encoding.UTF8.GetBytes("{\"version\":\"1\",\"values\":{\"a\":1}}") },
        { "newer version", Encoding.UTF8.GetBytes("{\"version\":2,\"values\":{\"a\":1}}") },
        { "values not a map", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":[1,2]}") },
        { "no values", Encoding.UTF8.GetBytes("{\"version\":1}") },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusableFileIsMovedAsideAndTheGameStartsFromDefaults(string kind, byte[] content)
    {
        _ = kind;
        File.WriteAllBytes(Prefs, content);
        // A fixed clock makes the name of the moved file predictable: 08:15:00 on 23 December 2026
        // gives the ending 20261223-081500.
        var now = new DateTime(2026, 12, 23, 8, 15, 0, DateTimeKind.Utc);

        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path, () => now);

        Assert.Equal(0, store.Count);
        Assert.Equal(-5, store.GetInt("a", -5));
        Assert.Equal(1, SaveFolder.Problems(host));
        string aside = PreferenceStore.FileName + ".corrupt-20261223-081500";
        Assert.Equal(_folder.File(aside), store.MovedAsidePath);
        Assert.Equal(new[] { aside }, _folder.Names());
        // The damaged file is kept byte for byte, so it can still be examined or repaired.
        Assert.Equal(content, File.ReadAllBytes(_folder.File(aside)));

        host.Step();
        Assert.False(File.Exists(Prefs)); // defaults need no file until something changes
        store.SetInt("fresh", 1);
        host.Step();
        AssertCleanFileHolds(("fresh", 1));
    }

    /// <summary>
    /// Each row is one member placed among good ones. The two range rows lie just outside int:
    /// 2147483648 is int.MaxValue + 1 and -2147483649 is int.MinValue - 1. In the last row the key
    /// is at fault, not the value.
    /// </summary>
    public static TheoryData<string, string> BadEntries() => new()
    {
        { "text value", "\"b\":\"5\"" },
        { "beyond 32 bits", "\"b\":2147483648" },
        { "below 32 bits", "\"b\":-2147483649" },
        { "fraction", "\"b\":1.5" },
        { "null value", "\"b\":null" },
        { "boolean", "\"b\":true" },
        { "nested object", "\"b\":{\"c\":1}" },
        { "empty key", "\"\":3" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void BadEntriesAreDroppedTheGoodKeptAndTheOriginalMovedAside(string kind, string badEntry)
    {
        _ = kind;
        // The first row gives {"version":1,"values":{"a":1,"b":"5","c":-3}}. The good entry after
        // the bad one shows that reading goes on past it, even past a nested object.
        string text = "{\"version\":1,\"values\":{\"a\":1," + badEntry + ",\"c\":-3}}";
        File.WriteAllText(Prefs, text);

        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));

        Assert.Equal(2, store.Count);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(-3, store.GetInt("c"));
        // The bad value is gone altogether: it is not wrapped, rounded or turned into 0, so the
        // caller's default comes back.
        Assert.Equal(-9, store.GetInt("b", -9));
        Assert.Equal(1, host.Runtime.Logger.WarningCount);
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
        Assert.Equal(text, File.ReadAllText(_folder.File(PreferenceStore.FileName + ".corrupt-20260102-030405")));

        host.Step(); // the good entries go back to disk at once, without waiting for a change
        AssertCleanFileHolds(("a", 1), ("c", -3));
    }

    [Fact]
    public void EarlierEvidenceIsNeverOverwritten()
    {
        var now = new DateTime(2026, 12, 23, 8, 15, 0, DateTimeKind.Utc);
        string stem = PreferenceStore.FileName + ".corrupt-20261223-081500";
        // The clock stands still, so all three rounds want the same name and the later ones must
        // take -2 and -3. Each round can write its garbage because the one before moved the file
        // away.
        for (int i = 1; i <= 3; i++)
        {
            File.WriteAllText(Prefs, "garbage " + i);
            using var host = SaveFolder.Host();
            PreferenceStore.Open(host.Runtime, _folder.Path, () => now);
        }

        Assert.Equal(new[] { stem, stem + "-2", stem + "-3" }, _folder.Names());
        Assert.Equal("garbage 1", File.ReadAllText(_folder.File(stem)));
        Assert.Equal("garbage 3", File.ReadAllText(_folder.File(stem + "-3")));
    }

    [Fact]
    public void AFolderSquattingOnTheSaveIsMovedAsideWholeAndTheBackupUsed()
    {
        // A folder on the file's name is moved aside with everything in it (nothing in it is deleted or written
        // over), and the game goes on from the backup and saves again.
        Directory.CreateDirectory(Prefs);
        File.WriteAllText(Path.Combine(Prefs, "keep"), "evidence");
        File.WriteAllText(Prefs + ".bak", "{\"version\":1,\"values\":{\"a\":7}}");

        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        Assert.Equal(1, host.Runtime.Logger.ErrorCount);
        // The store still saves to disk; it did not fall back to memory because of the folder.
        Assert.True(store.IsPersistent);
        Assert.Equal(7, store.GetInt("a"));
        string aside = Assert.IsType<string>(store.MovedAsidePath);
        Assert.Equal("evidence", File.ReadAllText(Path.Combine(aside, "keep")));
        store.SetInt("a", 8);
        host.Step();
        // Disposed by hand so that the problems counted below include any the shutdown might
        // report.
        host.Dispose();

        Assert.Contains("\"a\": 8", File.ReadAllText(Prefs));
        Assert.Equal(2, SaveFolder.Problems(host)); // the folder set aside, the backup restored
    }

    [Fact]
    public void EachRuntimeReachesItsOwnStore()
    {
        using var first = SaveFolder.Host();
        using var second = SaveFolder.Host();
        var a = PreferenceStore.Open(first.Runtime, _folder.File("one"));
        var b = PreferenceStore.Open(second.Runtime, _folder.File("two"));

        // Current follows the runtime made current last, not the store opened last: b was opened
        // after a, yet a is found here.
        first.Runtime.MakeCurrent();
        Assert.Same(a, PreferenceStore.Current);
        second.Runtime.MakeCurrent();
        Assert.Same(b, PreferenceStore.Current);

        // Reopening replaces the runtime's store and saves what the old one held.
        b.SetInt("k", 1);
        // No frame runs between the SetInt and this call, so b2 can find the 1 only because
        // opening wrote out the old store first.
        var b2 = PreferenceStore.Open(second.Runtime, _folder.File("two"));
        Assert.Same(b2, PreferenceStore.Current);
        Assert.Equal(1, b2.GetInt("k"));
        Assert.Equal(_folder.File("two"), b2.Directory);
        Assert.Equal(Path.Combine(_folder.File("two"), PreferenceStore.FileName), b2.FilePath);

        // The test relies on a new host's runtime becoming the current one, since until here
        // Current gave b2, which has a file.
        using var third = SaveFolder.Host();
        var memory = PreferenceStore.Current; // nobody opened one: kept in memory, nothing on disk
        // The same instance must come back each time, or a value set through one call would be
        // lost to the next.
        Assert.Same(memory, PreferenceStore.Current);
        Assert.Null(memory.FilePath);
        Assert.False(memory.IsPersistent);
        memory.SetInt("x", 1);
        Assert.True(memory.Save());
        Assert.Equal(1, memory.GetInt("x"));
    }

    [Fact]
    public void ReadingAndRewritingKnownValuesAllocatesNothing()
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        store.SetInt("Coins", 5);
        store.Save();
        int sum = 0;
        // Goes through the calls once before the counting, so that what they allocate on first use
        // stays out of the measured loop.
        for (int i = 0; i < 10; i++) sum += PreferenceStore.Current.GetInt("Coins") + PreferenceStore.Current.GetInt("Missing", 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            var current = PreferenceStore.Current;
            sum += current.GetInt("Coins") + current.GetInt("Missing", 1);
            // The value is already 5, so nothing changes and the Save after it has nothing to
            // write; a new value here would measure a disk write instead.
            current.SetInt("Coins", 5);
            current.Save();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Uses the sum so that the reads cannot be optimised away; it comes to 1010 rounds of 5 +
        // 1, or 6060.
        Assert.True(sum > 0);
    }

    /// <summary>
    /// On Linux the XDG folder counts only as an absolute path; a relative, empty or missing one
    /// falls back to .local/share under the home folder. The Windows and macOS rows set it too, to
    /// show that it is ignored there.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/xdg/data", "/home/pat", null, "/xdg/data/shardfall")]
    [InlineData("Linux", "relative/data", "/home/pat", null, "/home/pat/.local/share/shardfall")]
    [InlineData("Linux", "", "/home/pat", null, "/home/pat/.local/share/shardfall")]
    [InlineData("Linux", null, "/home/pat", null, "/home/pat/.local/share/shardfall")]
    [InlineData("Windows", "/xdg/data", "/home/pat", @"C:\Users\pat\AppData\Roaming", @"C:\Users\pat\AppData\Roaming\Shardfall")]
    [InlineData("Windows", null, null, @"D:\Profiles\pat\Roaming", @"D:\Profiles\pat\Roaming\Shardfall")]
    [InlineData("MacOS", null, "/Users/pat", null, "/Users/pat/Library/Application Support/Shardfall")]
    [InlineData("MacOS", "/xdg/data", "/Users/pat", null, "/Users/pat/Library/Application Support/Shardfall")]
    public void TheSaveFolderIsWhereEachPlatformKeepsProgramData(string platform, string? xdg, string? home, string? appData, string expected)
    {
        // The variables come from the row through this function, so the answer does not depend on
        // the machine's own environment.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, "APPDATA" => appData, _ => null };
        string folder = DataDirectory.Resolve(Env, Enum.Parse<DataDirectory.Platform>(platform));
        // Checked on any system: the Windows answer is compared with its separators made alike.
        Assert.Equal(expected.Replace('\\', '/'), folder.Replace('\\', '/'));
    }

    /// <summary>Reads the save folder as the next run would: a valid file, these values only, nothing to complain about.</summary>
    private void AssertCleanFileHolds(params (string Key, int Value)[] expected)
    {
        // The callers' host is still open, so this sees what their last frame wrote, without help
        // from a shutdown.
        using var next = SaveFolder.Host();
        var store = PreferenceStore.Open(next.Runtime, _folder.Path);
        Assert.Equal(0, SaveFolder.Problems(next));
        Assert.Null(store.MovedAsidePath);
        // Comparing the full list also catches a key that should have been dropped.
        Assert.Equal(expected.Select(e => new KeyValuePair<string, int>(e.Key, e.Value)), store.Entries());
    }

    /// <summary>A disk that fills after a few bytes.</summary>
    private sealed class DiskFullStream(Stream inner, int bytesBeforeFull) : Stream
    {
        private int _left = bytesBeforeFull;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Goes through the span overload so that the byte limit is kept in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With 5 bytes left and a buffer of 20, 5 are passed on, _left drops to 0 and the
            // write throws. A buffer that fits exactly does not throw; the next one that holds
            // anything does.
            int n = Math.Min(_left, buffer.Length);
            inner.Write(buffer[..n]);
            // Pushes the partial bytes out before the exception, so the file really is left half
            // written.
            inner.Flush();
            _left -= n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the file underneath as well; an open handle would keep the temporary file
            // from being deleted on Windows.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
