using System.Diagnostics;
using Shardfall.Engine.Storage;

namespace Shardfall.Engine.Tests.Storage;

/// <summary>
/// The small save files beside the preferences: whatever sits under the name is refused before it is read
/// unless it is a regular file of a sane size, so a hostile folder can neither hang the game nor fill its memory;
/// a write replaces the file whole and leaves nothing behind.
/// </summary>
public sealed class CheckedFileTests : IDisposable
{
    private const int Max = 1000;
    private readonly SaveFolder _folder = new();
    private string Target => _folder.File("level-1.ghost");

    public void Dispose() => _folder.Dispose();

    /// <summary>Each thing that can be found under a save file's name, and the word the refusal must use.</summary>
    public static TheoryData<string, string> HostileEntries() => new()
    {
        { "a link to /dev/zero", "link" },
        { "a link to a good file", "link" },
        { "a pipe", "pipe" },
        { "a folder", "folder" },
        { "a device", "device" },
        { "a file one byte too long", "bytes" },
    };

    [SkippableTheory]
    [MemberData(nameof(HostileEntries))]
    public void WhatIsNotASaneRegularFileIsRefusedWithoutReadingIt(string entry, string word)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "links, pipes and devices as the tests make them exist on Linux");
        switch (entry)
        {
            case "a link to /dev/zero": File.CreateSymbolicLink(Target, "/dev/zero"); break;
            case "a link to a good file":
                File.WriteAllBytes(_folder.File("elsewhere"), new byte[10]);
                File.CreateSymbolicLink(Target, _folder.File("elsewhere"));
                break;
            case "a pipe": Run("mkfifo", Target); break;
            case "a folder": Directory.CreateDirectory(Target); break;
            case "a device": break; // /dev/null itself: what a save path pointed at a device finds
            case "a file one byte too long": File.WriteAllBytes(Target, new byte[Max + 1]); break;
        }
        string path = entry == "a device" ? "/dev/null" : Target;
        var buffer = new byte[16];
        // A pipe that blocked the open would hang here: the read runs aside and must come back.
        var read = Task.Run(Exception? () =>
        {
            try { CheckedFile.Read(path, Max, ref buffer); }
            catch (Exception caught) { return caught; }
            return null;
        });
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), $"reading {entry} did not come back");
        var e = Assert.IsType<InvalidDataException>(read.Result);
        Assert.Contains(word, e.Message, StringComparison.Ordinal);
        Assert.True(buffer.Length <= Max + 1, "the buffer grew past the bound");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Max)]
    public void ARegularFileUpToTheBoundIsReadWhole(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        File.WriteAllBytes(Target, bytes);
        var buffer = Array.Empty<byte>();
        int n = CheckedFile.Read(Target, Max, ref buffer);
        Assert.Equal(bytes, buffer.AsSpan(0, n).ToArray());
        Assert.Equal(-1, CheckedFile.Read(_folder.File("missing"), Max, ref buffer));
    }

    [Fact]
    public void AWriteReplacesTheFileWholeAndLeavesNoTemporaryFile()
    {
        CheckedFile.Write(Target, "old"u8);
        CheckedFile.Write(Target, "the new content"u8);
        Assert.Equal("the new content", File.ReadAllText(Target));
        Assert.Equal(new[] { "level-1.ghost" }, _folder.Names());
        Assert.Contains(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), CheckedFile.TempPath(Target), StringComparison.Ordinal);
    }

    // A kill between the temporary file and the rename leaves NAME.<pid>.tmp: the next start removes its own and
    // those of processes that are gone (pids past the system's largest are never running), and nothing else that
    // shares the name's start.
    [Fact]
    public void LeftoversOfCutOffWritesAreRemovedAndNothingElse()
    {
        string[] leftovers = [$"level-1.ghost.{Environment.ProcessId}.tmp", "level-1.ghost.999999999.tmp"];
        string[] kept = ["level-1.ghost", "level-1.ghost.corrupt-20260101-000000", "level-1.ghost.x.tmp", "level-12.ghost.4242.tmp", "level-1.ghost..tmp"];
        foreach (var name in leftovers.Concat(kept)) File.WriteAllText(_folder.File(name), name);
        Assert.Equal(leftovers.Length, CheckedFile.RemoveLeftovers(Target));
        Assert.Equal(kept.Order(StringComparer.Ordinal).ToArray(), _folder.Names());
    }

    [Fact]
    public void SettingAsideKeepsTheOriginalAndNeverOverwritesEarlierEvidence()
    {
        var now = new DateTime(2026, 12, 25, 6, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(Target, "first");
        string a = CheckedFile.SetAside(Target, now);
        Directory.CreateDirectory(Target);
        string b = CheckedFile.SetAside(Target, now);
        Assert.NotEqual(a, b);
        Assert.Equal("first", File.ReadAllText(a));
        Assert.True(Directory.Exists(b));
        Assert.False(Directory.Exists(Target) || File.Exists(Target));
    }

    private static void Run(string tool, string argument)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, [argument]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
