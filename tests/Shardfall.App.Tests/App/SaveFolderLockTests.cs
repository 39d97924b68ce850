using System.Text.Json;
using Shardfall.App;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Storage;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// One game per save folder, through real processes of the built game: the second refuses in one line with its
/// own exit code and the first plays on with its progress intact; a killed game leaves no lock behind.
/// </summary>
public sealed class SaveFolderLockTests : IDisposable
{
    private readonly string _dir = AppProcess.TempDir();
    private string Prefs => Path.Combine(_dir, PreferenceStore.FileName);
    private string LockFile => Path.Combine(_dir, SaveFolderLock.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private bool HeldBy(AppProcess.Running game)
    {
        try { return SafeFile.ReadAllText(LockFile, 64).Trim() == game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        catch (IOException) { return false; }
    }

    private Dictionary<string, int> Saved()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Prefs));
        return doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    [Fact]
    public void ASecondGameOnTheSameFolderRefusesAndTheFirstKeepsItsProgress()
    {
        // Level 9 and 601 coins reached; the second game would put the player back on level 2 if it ran.
        File.WriteAllText(Prefs, "{\"version\":1,\"values\":{\"LevelIndex\":9,\"LevelNumber\":9,\"Currency\":601}}");
        using var first = AppProcess.Start("--headless", "--frames", "1000000", "--save-dir", _dir);
        AppProcess.WaitUntil(() => HeldBy(first) && File.Exists(Prefs + ".bak"), first, "the first game saved once");

        var second = AppProcess.Run("--headless", "--frames", "120", "--level", "2", "--save-dir", _dir);
        Assert.True(second.ExitCode == GameSession.SaveFolderInUseExitCode, $"exit {second.ExitCode}: {second.StdErr}");
        var line = Assert.Single(second.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"shardfall: the save folder '{_dir}' is in use by another game (process {first.Process.Id}); close that game or choose another folder with --save-dir.", line);
        Assert.Equal(9, Saved()["LevelIndex"]);

        first.Signal(StopSignals.SigTerm);
        var end = first.Wait();
        Assert.True(end.ExitCode == 143, $"exit {end.ExitCode}: {end.StdErr}");
        Assert.Equal((9, 601), (end.Summary.GetProperty("levelIndex").GetInt32(), end.Summary.GetProperty("coinsBanked").GetInt32()));
        var saved = Saved();
        Assert.Equal((9, 9, 601), (saved["LevelIndex"], saved["LevelNumber"], saved["Currency"]));
    }

    [Fact]
    public void AKilledGameLeavesNoLockBehind()
    {
        using (var killed = AppProcess.Start("--headless", "--frames", "1000000", "--save-dir", _dir))
        {
            AppProcess.WaitUntil(() => HeldBy(killed), killed, "the game took the lock");
            killed.Process.Kill();
            killed.Process.WaitForExit();
        }
        Assert.True(File.Exists(LockFile), "the lock file stays; only the lock goes with the process");

        var next = AppProcess.Run("--headless", "--frames", "300", "--save-dir", _dir);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.StdErr}");
        Assert.Equal(1, next.Summary.GetProperty("levelIndex").GetInt32());
    }

    // In one process too: the lock is the system's, so a second holder is refused even from the same process, and
    // the folder is free again once the first lets go.
    [Fact]
    public void TheLockIsExclusiveUntilReleased()
    {
        Assert.Equal(SaveFolderLock.Outcome.Acquired, SaveFolderLock.TryAcquire(_dir, out var held, out _));
        Assert.Equal(SaveFolderLock.Outcome.HeldByAnother, SaveFolderLock.TryAcquire(_dir, out var none, out string who));
        Assert.Null(none);
        Assert.Equal($"process {Environment.ProcessId}", who);
        held!.Dispose();
        Assert.Equal(SaveFolderLock.Outcome.Acquired, SaveFolderLock.TryAcquire(_dir, out var again, out _));
        again!.Dispose();

        // A save path that is a file cannot hold a lock (nor a save): the game is told, not refused.
        string blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "not a folder");
        Assert.Equal(SaveFolderLock.Outcome.Unavailable, SaveFolderLock.TryAcquire(Path.Combine(blocked, "saves"), out _, out _));

        // A lock file that cannot be opened for another reason than a holder (a link into a missing folder) is
        // no reason to refuse the game.
        string odd = Path.Combine(_dir, "odd");
        Directory.CreateDirectory(odd);
        File.CreateSymbolicLink(Path.Combine(odd, SaveFolderLock.FileName), Path.Combine(_dir, "missing", "lock"));
        Assert.Equal(SaveFolderLock.Outcome.Unavailable, SaveFolderLock.TryAcquire(odd, out _, out _));
    }
}
