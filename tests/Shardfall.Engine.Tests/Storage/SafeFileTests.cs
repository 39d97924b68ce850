/*
 * Checks which paths SafeFile reads and which it refuses. Refusals come as an UnsafeFileException
 * that carries the path and a reason, while a missing file is an ordinary FileNotFoundException.
 * Links are followed by default; passing a folder as within limits where they may lead.
 */
using Shardfall.Engine.Storage;
using Shardfall.Tests.Support;

namespace Shardfall.Engine.Tests.Storage;

/// <summary>The one reader of files the game did not just write: what it reads, and what it refuses and how it says so.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The kinds come from the same helper that makes the entries and gives their reasons, so a
    /// kind added there is tested here too.
    /// </summary>
    public static TheoryData<string> Kinds() => new(HostileFile.Kinds);

    // Each of these hangs or runs out of memory in File.ReadAllBytes; here each is refused at once, named.
    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void EverythingButARegularFileWithinTheBoundIsRefusedByName(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices, FIFOs and links as Linux has them");
        string path = _folder.File("thing.json");
        HostileFile.Make(kind, path);

        var e = Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllBytes(path, maxBytes: 1 << 20));
        Assert.Contains(HostileFile.Reason(kind), e.Message);
        Assert.Equal(path, e.FilePath);
    }

    [Fact]
    public void ARegularFileIsReadWholeUpToItsBoundAndNotAByteMore()
    {
        string path = _folder.File("ok.json");
        File.WriteAllBytes(path, new byte[1000]);
        // The bound is inclusive: 1000 bytes pass at 1000 and are refused at 999, with both
        // numbers in the message.
        Assert.Equal(1000, SafeFile.ReadAllBytes(path, maxBytes: 1000).Length);
        var e = Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllBytes(path, maxBytes: 999));
        Assert.Contains("1000 bytes, more than the 999", e.Message);

        File.WriteAllBytes(path, []);
        Assert.Empty(SafeFile.ReadAllBytes(path, maxBytes: 10));
        // The mark takes 3 bytes in UTF-8, so the file has 8, within the bound of 10; reading it
        // as text must drop the mark.
        File.WriteAllText(path, "\uFEFFhello");
        Assert.Equal("hello", SafeFile.ReadAllText(path, maxBytes: 10));
    }

    [Fact]
    public void AMissingFileIsNotFoundAndALinkToARegularFileIsFollowed()
    {
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(_folder.File("none.json"), 100));
        // A missing folder gives the same exception as a missing file, where File.ReadAllBytes
        // would throw DirectoryNotFoundException.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(_folder.File("no-folder/none.json"), 100));

        File.WriteAllText(_folder.File("real.json"), "{}");
        // The target is relative, so it is looked up from the link's own folder and not from the
        // working directory.
        File.CreateSymbolicLink(_folder.File("link.json"), "real.json");
        Assert.Equal("{}", SafeFile.ReadAllText(_folder.File("link.json"), 100));
    }

    // Inside a confining folder links may point anywhere inside it, never out of it (not even through a linked folder).
    [SkippableFact]
    public void WithinAFolderLinksThatLeadOutOfItAreRefused()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "symbolic links as Unix has them");
        string root = _folder.File("content");
        string outside = _folder.File("outside");
        Directory.CreateDirectory(Path.Combine(root, "segments"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.json"), "{}");
        File.WriteAllText(Path.Combine(root, "own.json"), "{}");
        File.CreateSymbolicLink(Path.Combine(root, "inside-link.json"), Path.Combine(root, "own.json"));
        File.CreateSymbolicLink(Path.Combine(root, "out-link.json"), Path.Combine(outside, "secret.json"));
        Directory.CreateDirectory(Path.Combine(root, "nested"));
        // From nested, the first step up reaches content and the second the folder above it, so
        // the link ends in outside although its text names no absolute path.
        File.CreateSymbolicLink(Path.Combine(root, "nested", "up.json"), "../../outside/secret.json");
        // Here secret.json itself is a regular file and the link is a folder above it, so a check
        // of the last name alone would miss it.
        Directory.CreateSymbolicLink(Path.Combine(root, "linked-folder"), outside);

        Assert.Equal("{}", SafeFile.ReadAllText(Path.Combine(root, "inside-link.json"), 100, within: root));
        foreach (var path in new[] { "out-link.json", "nested/up.json", "linked-folder/secret.json" })
        {
            var e = Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllText(Path.Combine(root, path), 100, within: root));
            Assert.Contains("leads out of the folder", e.Message);
        }
        // Without the confinement the same links are simply followed.
        Assert.Equal("{}", SafeFile.ReadAllText(Path.Combine(root, "out-link.json"), 100));
    }
}
