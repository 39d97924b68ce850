using Shardfall.Content;
using Shardfall.Engine.Hosting;
using Shardfall.Game.Tests.App;

namespace Shardfall.Game.Tests.Content;

/// <summary>
/// Every file of the game's content comes from the one content folder in use: the one given with --content, or
/// the one shipped beside the game, never a content/ found above the current directory; links inside it may
/// point within it but never out of it.
/// </summary>
// Its window cases are game processes of their own, holding the display while they run (AppProcess takes the
// display lock); the rest read copies of the content in this process and write nothing beside them.
public sealed class ContentFolderTests : IDisposable
{
    private readonly string _root = AppProcess.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void WithoutContentBesideTheProgramNoFolderAboveItIsTaken()
    {
        // A program folder with a content/ one level up (a source checkout, or a stranger's folder) and none beside it.
        using (var above = new ShippedContentCopy())
        {
            string program = Path.Combine(Path.GetDirectoryName(above.Directory)!, "bin", "game");
            Directory.CreateDirectory(program);
            var e = Assert.Throws<ContentException>(() => ContentPaths.Find(null, program));
            Assert.Contains($"beside the executable ({program})", e.Message);
            Assert.Contains("--content", e.Message);

            // Beside it, it is the one.
            string beside = Path.Combine(program, ContentPaths.FolderName);
            Directory.CreateDirectory(beside);
            File.Copy(Path.Combine(above.Directory, ContentLoader.CatalogueFile), Path.Combine(beside, ContentLoader.CatalogueFile));
            Assert.Equal(beside, ContentPaths.Find(null, program));
        }
        // The game's own build ships its content beside it, so the default finds that.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ContentPaths.Find());
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "ShardfallSans-Bold.ttf")), "the build copies the font too");
    }

    [SkippableFact]
    public void ALinkInsideTheContentIsFollowedOnlyWhileItStaysInside()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "symbolic links as Unix has them");
        using var content = new ShippedContentCopy();
        string segment = content.Segments[0];
        string path = Path.Combine(content.Directory, segment);

        // A segment kept elsewhere in the folder and linked into segments/ is the designer's own business.
        string kept = Path.Combine(content.Directory, "kept.json.txt");
        File.Move(path, kept);
        File.CreateSymbolicLink(path, kept);
        Assert.Empty(ContentLoader.Validate(content.Directory));

        // The same file outside the folder is refused, naming the file and where the link leads.
        string outside = Path.Combine(_root, Path.GetFileName(segment));
        File.Move(kept, outside);
        File.Delete(path);
        File.CreateSymbolicLink(path, outside);
        var error = Assert.Single(ContentLoader.Validate(content.Directory), e => e.StartsWith($"content/{segment}: ", StringComparison.Ordinal));
        Assert.Contains("leads out of the folder", error);
        Assert.Contains(outside, error);
    }

    // The window reads its font from the content folder in use: a folder without fonts/ says so and falls back to
    // the built-in font, even though the shipped folder beside the game has one.
    [SkippableFact]
    public void TheWindowTakesTheFontFromTheContentInUse()
    {
        Skip.If(!Display.IsAvailable(out _), "no display for the window run");
        using var content = new ShippedContentCopy(); // JSON and sounds only: no fonts/
        var run = AppProcess.Run("--frames", "3", "--content", content.Directory, "--save-dir", _root);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        Assert.Contains($"Font ShardfallSans-Bold.ttf not found under {Path.Combine(content.Directory, "fonts")}", run.StdErr);

        var shipped = AppProcess.Run("--frames", "3", "--save-dir", _root);
        Assert.True(shipped.ExitCode == 0, $"exit {shipped.ExitCode}: {shipped.StdErr}");
        Assert.DoesNotContain("Font ", shipped.StdErr);
    }

    public static TheoryData<string> HostileKinds() => new(Shardfall.Tests.Support.HostileFile.Kinds);

    // Raylib reads a font file by its name: a FIFO there would hang the window's start, /dev/zero would flood it.
    // The font goes through the guarded reader: the window starts with the built-in font and says why.
    [SkippableTheory]
    [MemberData(nameof(HostileKinds))]
    public void AHostileFontIsNamedAndTheWindowStartsWithTheBuiltInOne(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices, FIFOs and links as Linux has them");
        Skip.If(!Display.IsAvailable(out _), "no display for the window run");
        using var content = new ShippedContentCopy();
        Directory.CreateDirectory(Path.Combine(content.Directory, "fonts"));
        string font = Path.Combine(content.Directory, "fonts", "ShardfallSans-Bold.ttf");
        Shardfall.Tests.Support.HostileFile.Make(kind, font);

        var run = AppProcess.Run("--frames", "3", "--content", content.Directory, "--save-dir", _root);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StdErr}");
        var line = Assert.Single(run.StdErr.Split('\n'), l => l.Contains($"Font {font} is unusable", StringComparison.Ordinal));
        string reason = kind == Shardfall.Tests.Support.HostileFile.DeviceLink ? "leads out of the folder" : Shardfall.Tests.Support.HostileFile.Reason(kind);
        Assert.Contains(reason, line);
    }
}
