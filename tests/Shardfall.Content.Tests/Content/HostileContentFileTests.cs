using Shardfall.Content.Loading;
using Shardfall.Content.Look;
using Shardfall.Tests.Support;

namespace Shardfall.Game.Tests.Content;

/// <summary>
/// Every kind of content file is opened through the one checked read: put a FIFO, a link to /dev/zero, a folder,
/// a 3 GB file or a link to nothing in place of any of them and the content check names that file once, with what
/// it is, instead of hanging on it, flooding memory or crashing.
/// </summary>
public sealed class HostileContentFileTests
{
    private static readonly string[] s_files =
        ["levels.json", "segments/finish.json", "ladder.json", "look.json", "stats.json", "unlockables.json", "tuning.json", "sounds/coin.wav"];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in s_files)
            foreach (var kind in HostileFile.Kinds) data.Add(file, kind);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void AHostileContentFileIsNamedOnceAndNeverHangsTheCheck(string file, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices, FIFOs and links as Linux has them");
        using var content = new ShippedContentCopy();
        string path = Path.Combine(content.Directory, file);
        File.Delete(path);
        HostileFile.Make(kind, path);

        // The check as --check-content runs it: the content gate, then the look and its sounds.
        var check = Task.Run(() => ContentGate.Check(content.Directory).Concat(LookLoader.Validate(content.Directory)).ToList());
        if (!check.Wait(TimeSpan.FromSeconds(60)))
        {
            // Let a read stuck on the FIFO go, so the test run does not keep a blocked thread.
            if (kind == HostileFile.Fifo) using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"the content check never returned with {kind} as content/{file}");
        }

        string reason = kind == HostileFile.DeviceLink ? "leads out of the folder" : HostileFile.Reason(kind);
        var line = Assert.Single(check.Result, l => l.StartsWith($"content/{file}: ", StringComparison.Ordinal));
        Assert.Contains(reason, line);
    }
}
