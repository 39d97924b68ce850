using System.Text.Json;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Tests.Core;

namespace Shardfall.Engine.Tests.Storage;

/// <summary>
/// A save in the middle of a session (a level's end writes the progress) makes no garbage once the store has
/// written once, and still goes through the temporary file into place with the old file kept as the backup;
/// the bytes are those the file's serializer makes, so older readers read them.
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public sealed class SaveWriteAllocationTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private string Prefs => _folder.File(PreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string[]> KeySets() => new()
    {
        new[] { "LevelIndex" },
        new[] { "b", "a", "B", "A", "_", "10", "9" },
        new[] { "Skin_Ünï \"q\"", "tab\there", "back\\slash", "<html>&", "Coins" },
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void TheFileHoldsTheSerializersBytes(string[] keys)
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        var data = new PreferenceFileData { Version = PreferenceStore.FormatVersion };
        int value = int.MinValue;
        foreach (string key in keys)
        {
            store.SetInt(key, value);
            data.Values[key] = value;
            value = value / 3 + 7;
        }
        host.Step();
        byte[] expected = JsonSerializer.SerializeToUtf8Bytes(data, PreferenceJsonContext.Default.PreferenceFileData);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), File.ReadAllText(Prefs));
    }

    [Fact]
    public void SavingAgainAndAgainAllocatesNothingAndKeepsTheBackup()
    {
        using var host = SaveFolder.Host();
        var store = PreferenceStore.Open(host.Runtime, _folder.Path);
        store.SetInt("LevelIndex", 1);
        store.SetInt("Coins", 10);
        host.Step();
        store.SetInt("LevelIndex", 2);
        host.Step();
        int writes = store.WriteCount;
        bool saved = true;
        long bytes = ThreadBytes.Fewest(() =>
        {
            for (int level = 3; level < 13; level++)
            {
                store.SetInt("LevelIndex", level);
                saved &= store.Save();
            }
        }, out int rounds);
        Assert.True(saved);
        Assert.Equal(10 * rounds, store.WriteCount - writes);
        Assert.Equal(0, bytes);
        using var again = SaveFolder.Host();
        Assert.Equal(12, PreferenceStore.Open(again.Runtime, _folder.Path).GetInt("LevelIndex"));
        Assert.Contains("\"LevelIndex\": 11", File.ReadAllText(Prefs + ".bak"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void TheFirstSaveIntoAFolderNotYetMadeMakesItWithoutGarbage()
    {
        // A session's first ghost is written at a level's end into a folder that is not there yet.
        byte[] bytes = { 1, 2, 3, 4 };
        string warm = _folder.File(Path.Combine("warm", "level-1.ghost"));
        CheckedFile.PrepareWrite(warm);
        CheckedFile.Write(warm, bytes);
        string path = _folder.File(Path.Combine("ghosts", "level-2.ghost"));
        CheckedFile.PrepareWrite(path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        CheckedFile.Write(path, bytes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // A folder two levels down is still made, the ordinary way.
        string deep = _folder.File(Path.Combine("a", "b", "level-3.ghost"));
        CheckedFile.Write(deep, bytes);
        Assert.Equal(bytes, File.ReadAllBytes(deep));
    }
}
