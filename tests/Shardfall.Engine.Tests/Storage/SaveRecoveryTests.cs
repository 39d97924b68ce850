using System.Text;
using Shardfall.Engine.Storage;

namespace Shardfall.Engine.Tests.Storage;

/// <summary>
/// What a save cut off at any instant leaves in the folder, and what the next start makes of it: always the
/// newest complete state or the one before it, never a mix and never defaults while a good copy exists.
/// </summary>
public class SaveRecoveryTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private string Prefs => _folder.File(PreferenceStore.FileName);
    private string Backup => Prefs + ".bak";
    private string Temp => AtomicFile.TempPath(Prefs);

    public void Dispose() => _folder.Dispose();

    private static string State(int n) => $"{{\"version\":1,\"values\":{{\"n\":{n},\"twice\":{2 * n}}}}}";
    private const string Partial = "{\"version\":1,\"values\":{\"n\":3,\"tw";

    /// <summary>
    /// The folder after a save of state 2 over state 1 was killed at each step: (main, backup, temp) contents,
    /// null for no file; the state the next start must find (0: defaults); whether a damaged file was set aside.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, int, bool> CutOffSaves() => new()
    {
        { "killed while writing the temporary file", State(1), State(0), Partial, 1, false },
        { "killed after the temporary file was flushed", State(1), State(0), State(2), 1, false },
        { "killed between the two renames", null, State(1), State(2), 1, false },
        { "killed after the last rename", State(2), State(1), null, 2, false },
        { "first save ever, killed while writing", null, null, Partial, 0, false },
        { "main file damaged by the disk", "{\"version\":1,\"val\0\0\0", State(1), null, 1, true },
        { "main file emptied", "", State(1), null, 1, true },
        { "main and backup both damaged", "garbage", "{\"version\":", null, 0, true },
    };

    [Theory]
    [MemberData(nameof(CutOffSaves))]
    public void TheNextStartFindsTheNewestOrThePreviousCompleteState(string moment, string? main, string? backup, string? temp, int expected, bool setAside)
    {
        _ = moment;
        if (main != null) File.WriteAllText(Prefs, main);
        if (backup != null) File.WriteAllText(Backup, backup);
        if (temp != null) File.WriteAllText(Temp, temp);

        using (var host = SaveFolder.Host())
        {
            var store = PreferenceStore.Open(host.Runtime, _folder.Path);
            Assert.Equal(expected, store.GetInt("n"));
            Assert.Equal(2 * expected, store.GetInt("twice"));
            Assert.Equal(expected == 0 ? 0 : 2, store.Count);
            Assert.False(File.Exists(Temp)); // a cut-off write is never read and never left lying about
            Assert.Equal(setAside, store.MovedAsidePath != null);
            host.Step();
        }

        // Whatever was recovered is a main file again, readable without a complaint.
        using var next = SaveFolder.Host();
        var reopened = PreferenceStore.Open(next.Runtime, _folder.Path);
        Assert.Equal(expected, reopened.GetInt("n"));
        Assert.Equal(0, SaveFolder.Problems(next));
        Assert.Equal(expected != 0, File.Exists(Prefs));
    }

    [Fact]
    public void EachSaveKeepsTheStateItReplacesAsTheBackup()
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        for (int n = 1; n <= 3; n++)
        {
            store.SetInt("n", n);
            host.Step();
        }
        Assert.Contains("\"n\": 3", File.ReadAllText(Prefs));
        Assert.Contains("\"n\": 2", File.ReadAllText(Backup));
        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.FileName + ".bak" }, _folder.Names());
    }

    [Fact]
    public void AbandoningKeepsTheEndOfTheLastCompleteFrame()
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        store.SetInt("n", 1);
        host.Step();
        store.SetInt("n", 2); // a frame that then threw, half-way
        store.Abandon();
        host.Dispose(); // the shutdown flush must not land it either

        Assert.Contains("\"n\": 1", File.ReadAllText(Prefs));
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(1, host.Runtime.Logger.WarningCount);
    }

    public static TheoryData<string, byte[], int> OddButReadableFiles() => new()
    {
        { "byte-order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(State(4))], 4 },
        { "whitespace and a trailing newline", Encoding.UTF8.GetBytes("\n  " + State(5) + "\r\n"), 5 },
    };

    [Theory]
    [MemberData(nameof(OddButReadableFiles))]
    public void FilesAnEditorSavedStillLoad(string kind, byte[] content, int expected)
    {
        _ = kind;
        File.WriteAllBytes(Prefs, content);
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        Assert.Equal(expected, store.GetInt("n"));
        Assert.Equal(0, SaveFolder.Problems(host));
    }

    [Fact]
    public void AHugeFileIsSetAsideUnread()
    {
        using (var f = File.Create(Prefs)) f.SetLength(PreferenceStore.MaxFileBytes + 1L);
        File.WriteAllText(Backup, State(6));
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        Assert.Equal(6, store.GetInt("n"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(PreferenceStore.MaxFileBytes + 1L, new FileInfo(store.MovedAsidePath!).Length);
    }

    // Each process writes under its own temporary name, so a start never deletes the write another running
    // process has under way, while the leftovers of processes that died (and of older versions) are cleared.
    [Fact]
    public void AStartRemovesOnlyTheTemporaryFilesOfProcessesThatAreGone()
    {
        using var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        string running = AtomicFile.TempPath(Prefs, 1);          // pid 1 is always there
        string dead = AtomicFile.TempPath(Prefs, gone.Id);
        string legacy = Prefs + ".tmp";
        string mine = AtomicFile.TempPath(Prefs);
        Assert.Contains($".{Environment.ProcessId}.tmp", mine);
        foreach (var path in new[] { running, dead, legacy, mine }) File.WriteAllText(path, Partial);
        File.WriteAllText(Prefs, State(3));

        using (var host = SaveFolder.Host())
        {
            var store = PreferenceStore.Open(host.Runtime, _folder.Path);
            Assert.Equal(3, store.GetInt("n"));
            store.SetInt("n", 4);
            host.Step();
        }

        Assert.True(File.Exists(running), "another running process's write in progress is left alone");
        Assert.False(File.Exists(dead) || File.Exists(legacy) || File.Exists(mine));
        Assert.Equal(Partial, File.ReadAllText(running));
        Assert.Contains("\"n\": 4", File.ReadAllText(Prefs));
    }
}
