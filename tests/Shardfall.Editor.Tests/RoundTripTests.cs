/*
 * Runs the same two checks on each name in ContentFolder.ShippedSegments: a plain save and a save
 * after an undone move must both reproduce the file. Bytes are compared rather than strings, so a
 * byte order mark or line ending counts too.
 */
namespace Shardfall.Editor.Tests;

/// <summary>Opening a shipped segment and saving it unchanged gives back the very same bytes.</summary>
public sealed class RoundTripTests
{
    public static TheoryData<string> Segments() => new(ContentFolder.ShippedSegments);

    [Theory]
    [MemberData(nameof(Segments))]
    public void EveryShippedSegmentSavesBackByteForByte(string name)
    {
        using var content = new ContentFolder();
        byte[] before = File.ReadAllBytes(content.SegmentPath(name));
        using var editor = SegmentEditor.Open(content.Directory, name);
        Assert.False(editor.IsDirty);
        Assert.Empty(editor.Errors);

        editor.Save();

        Assert.Equal(before, File.ReadAllBytes(content.SegmentPath(name)));
        // The trailing wildcard would also match a sibling such as name.json.tmp, so this shows
        // that the save leaves nothing beside the segment.
        Assert.Equal([name + ".json"], Directory.GetFiles(Path.GetDirectoryName(content.SegmentPath(name))!, name + ".json*").Select(Path.GetFileName));
    }

    [Theory]
    [MemberData(nameof(Segments))]
    public void AnUndoneChangeSavesBackByteForByte(string name)
    {
        using var content = new ContentFolder();
        byte[] before = File.ReadAllBytes(content.SegmentPath(name));
        using var editor = SegmentEditor.Open(content.Directory, name);
        editor.SelectAt([0]);
        editor.Snap = false;
        editor.Move(new System.Numerics.Vector3(0.3f, 0.1f, -0.7f));
        // Proves the move really changed the text; otherwise the undo below would have nothing to
        // restore.
        Assert.NotEqual(before, System.Text.Encoding.UTF8.GetBytes(editor.ToJson()));

        editor.Undo();
        editor.Save();

        Assert.Equal(before, File.ReadAllBytes(content.SegmentPath(name)));
    }
}
