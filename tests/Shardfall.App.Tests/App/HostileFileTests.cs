using Shardfall.App;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Content;
using Shardfall.Tests.Support;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// Every file the game reads, with each thing a path can name that is not a file: a link to /dev/zero, a FIFO, a
/// folder, a 3 GB file, a link to nothing. Read naively each of these hangs the start, runs it out of memory or
/// crashes it; here each gets one message naming the file and what it is, a save or settings file is moved aside
/// and its backup used, and the content check and a script are refused with exit 2.
/// </summary>
// It catches what the game writes to the console.
[Collection("Shares the process")]
public sealed class HostileFileTests : IDisposable
{
    private readonly string _dir = AppProcess.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public const string Save = "save", Settings = "settings", ContentFile = "content file", Segment = "segment file", Script = "script";

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in new[] { Save, Settings, ContentFile, Segment, Script })
            foreach (var kind in HostileFile.Kinds) data.Add(reader, kind);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void AHostileFileIsNamedAndNeverHangsOrFloodsTheGame(string reader, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices, FIFOs and links as Linux has them");
        // Inside the content folder a link to /dev/zero is refused before its type is asked: it leads out of the folder.
        string reason = reader is ContentFile or Segment && kind == HostileFile.DeviceLink ? "leads out of the folder" : HostileFile.Reason(kind);
        switch (reader)
        {
            case Save:
            {
                // A backup with real progress: the game must come back on it, not on defaults.
                File.WriteAllText(Path.Combine(_dir, "prefs.json.bak"), "{\"version\":1,\"values\":{\"LevelIndex\":9,\"Currency\":601}}");
                string path = Path.Combine(_dir, PreferenceStore.FileName);
                HostileFile.Make(kind, path);
                var log = new StringWriter();
                using var host = new HeadlessHost(logger: new Logger(() => 0, log));
                var store = PreferenceStore.Open(host.Runtime, _dir);
                Assert.Equal((9, 601), (store.GetInt(SimpleSaveSystem.s_LevelIndex_Key), store.GetInt(SimpleSaveSystem.s_Currency_Key)));
                Assert.Contains(reason, log.ToString());
                Assert.NotNull(store.MovedAsidePath);
                Assert.False(Path.Exists(path) || new FileInfo(path).LinkTarget != null, "the hostile file is set aside");
                host.Step();
                Assert.Contains("\"LevelIndex\": 9", File.ReadAllText(path)); // a real save is put back in its place
                store.Abandon();
                break;
            }
            case Settings:
            {
                new PlayerSettings { MasterVolume = 0.3f }.Save(_dir);
                new PlayerSettings { MasterVolume = 0.3f }.Save(_dir); // the first copy becomes the backup
                string path = Path.Combine(_dir, PlayerSettings.FileName);
                File.Delete(path);
                HostileFile.Make(kind, path);
                var log = new StringWriter();
                var settings = PlayerSettings.Load(_dir, new Logger(() => 0, log));
                Assert.Equal(0.3f, settings.MasterVolume, 3);
                Assert.Contains(reason, log.ToString());
                Assert.True(settings.Save(_dir), "the next save can write again");
                Assert.Equal(0.3f, PlayerSettings.Load(_dir).MasterVolume, 3);
                break;
            }
            case ContentFile:
            {
                using var content = new ShippedContentCopy();
                string path = Path.Combine(content.Directory, "ladder.json");
                File.Delete(path);
                HostileFile.Make(kind, path);
                var (code, err) = RunMain("--check-content", "--content", content.Directory);
                Assert.True(code == 2, $"exit {code}: {err}");
                var line = Assert.Single(err.Split('\n'), l => l.StartsWith("content/ladder.json: ", StringComparison.Ordinal));
                Assert.Contains(reason, line);
                break;
            }
            case Segment:
            {
                // One of the segments the catalogue plays: it is named once, and the levels using it add nothing.
                using var content = new ShippedContentCopy();
                string segment = content.Segments[0];
                string path = Path.Combine(content.Directory, segment);
                File.Delete(path);
                HostileFile.Make(kind, path);
                var (code, err) = RunMain("--check-content", "--content", content.Directory);
                Assert.True(code == 2, $"exit {code}: {err}");
                var line = Assert.Single(err.Split('\n'), l => l.StartsWith($"content/{segment}: ", StringComparison.Ordinal));
                Assert.Contains(reason, line);
                Assert.DoesNotContain("unknown segment", err);
                break;
            }
            case Script:
            {
                string path = Path.Combine(_dir, "input.txt");
                HostileFile.Make(kind, path);
                var (code, err) = RunMain("--headless", "--frames", "1", "--save-dir", Path.Combine(_dir, "save"), "--script", path);
                Assert.True(code == 2, $"exit {code}: {err}");
                Assert.Contains($"--script '{path}' cannot be used: ", err);
                Assert.Contains(reason, err);
                break;
            }
        }
    }

    private static (int Code, string Err) RunMain(params string[] args)
    {
        var err = new StringWriter();
        var savedErr = Console.Error;
        var savedOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(TextWriter.Null);
        try
        {
            return (Program.Main(args), err.ToString());
        }
        finally
        {
            Console.SetError(savedErr);
            Console.SetOut(savedOut);
        }
    }
}
