/*
 * Compares the errors the editor shows while a segment is being edited with those of the game's
 * own content check, and tests that a segment with errors cannot be saved. An error carries the
 * index of its piece, or null for a field of the segment itself, together with the field's path
 * and the line the check would print. Invalid values are accepted into the edited segment, so a
 * designer can see and mend them; the save is the barrier. The last tests cover files that are
 * refused already at opening.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Shardfall.Content.Loading;

namespace Shardfall.Editor.Tests;

/// <summary>
/// A value out of range shows the game's own content check beside the piece and field it names, and the
/// segment cannot be saved until it is fixed.
/// </summary>
public sealed class CheckTests
{
    /// <summary>
    /// The value is JSON text, hence the inner quotes around words, and the field is a path in the
    /// form that both Set and the reported errors use.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfRange() => new()
    {
        // kind placed, field set, value, what the check says
        { "floor", "size[1]", "-1", "expected a positive size, got -1" },
        { "coin", "count", "0", "expected a whole number from 1 to 50, got 0" },
        { "trampoline", "bounciness", "1.5", "expected a number from 0 to 1, got 1.5" },
        { "gates", "gates[0].value", "-3", "expected a value of 0 or more" },
        { "stairs", "steps", "99", "expected a whole number from 1 to 50, got 99" },
        { "obstacle", "type", "\"Catapult\"", "unknown value 'Catapult'" },
        { "floor", "color", "\"plaid\"", "unknown colour 'plaid'" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValueOutOfRangeIsShownBesideItsFieldAndBlocksSavingUntilFixed(string kind, string field, string value, string message)
    {
        using var content = new ContentFolder();
        using var editor = SegmentEditor.Open(content.Directory, "flat_run");
        byte[] before = File.ReadAllBytes(content.SegmentPath("flat_run"));
        int id = editor.Place(kind, new Vector3(0, 0, 10));
        // Commands name a piece by its id, errors by its place in the list, so the id has to be
        // translated before the two can be compared.
        int index = editor.Current.IndexOf(id);
        // Read before the bad value goes in, since it is needed at the end to mend the piece.
        var good = JsonSerializerNode(editor, id, field);

        editor.Set(id, field, JsonNode.Parse(value));

        var error = Assert.Single(editor.Errors);
        Assert.Equal(index, error.Piece);
        Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
        Assert.Equal(error, Assert.Single(editor.ErrorsOf(id)));
        // The error must stay with its own piece and not spill over to the first one in the
        // segment.
        Assert.Empty(editor.ErrorsOf(editor.IdAt(0)));
        // The very line the content check prints for this file.
        content.WriteSegment("flat_run", editor.ToJson());
        Assert.Contains(error.Line, ContentGate.Check(content.Directory));
        File.WriteAllBytes(content.SegmentPath("flat_run"), before);

        var refused = Assert.Throws<EditorException>(editor.Save);
        Assert.Contains(error.Line, refused.Message);
        Assert.Equal(before, File.ReadAllBytes(content.SegmentPath("flat_run")));
        Assert.True(editor.IsDirty);

        // A null here clears the field, which returns it to its default.
        editor.Set(id, field, good);
        Assert.Empty(editor.Errors);
        editor.Save();
        Assert.False(editor.IsDirty);
        Assert.Empty(ContentGate.Check(content.Directory));
    }

    /// <summary>The value the palette gave the field, or null (the field left to its default).</summary>
    private static JsonNode? JsonSerializerNode(SegmentEditor editor, int id, string field) =>
        Model.FieldPath.Get(Model.PieceJson.ToNode(editor.Current.Find(id)!.Record), field)?.DeepClone();

    [Fact]
    public void TheSegmentsOwnFieldsAreCheckedToo()
    {
        using var content = new ContentFolder();
        using var editor = SegmentEditor.Open(content.Directory, "flat_run");
        editor.SetSegment("length", JsonValue.Create(-5f));
        editor.SetSegment("name", JsonValue.Create("other"));
        // Sorted, so the test does not depend on the order in which the check reports. The null
        // stands for the segment itself, as neither error belongs to a piece.
        Assert.Equal([(null, "length"), (null, "name")], editor.Errors.Select(e => (e.Piece, e.Field)).Order());
        Assert.Contains(editor.Errors, e => e.Message.Contains("must equal its file name 'flat_run'"));
        // Each SetSegment is a step of its own, so it takes two undos to clear both errors.
        editor.Undo();
        editor.Undo();
        Assert.Empty(editor.Errors);
    }

    [Fact]
    public void AFileTheEditorWouldDamageIsNotOpened()
    {
        using var content = new ContentFolder();
        // The text is well-formed JSON and only the kind is unknown; the next file fails
        // differently, with a word where length needs a number.
        content.WriteSegment("broken", """{"name": "broken", "length": 10, "spawnPoint": [0, 0, 10], "pieces": [{"kind": "teleporter", "to": 3}]}""");
        Assert.Contains("unknown kind 'teleporter'", Assert.Throws<EditorException>(() => SegmentEditor.Open(content.Directory, "broken")).Message);
        content.WriteSegment("broken", """{"name": "broken", "length": "long"}""");
        // The loader's own words, with the file and the place in it.
        Assert.Contains("content/segments/broken.json: line 1, position", Assert.Throws<EditorException>(() => SegmentEditor.Open(content.Directory, "broken")).Message);
    }

    [SkippableFact]
    public void AFileThatNeverEndsIsRefusedNotReadForEver()
    {
        // The link below points to /dev/zero, which Windows does not have.
        Skip.If(OperatingSystem.IsWindows());
        using var content = new ContentFolder();
        // Reading this device never reaches an end, so only a limit on the amount read can stop
        // the opening; the message names that limit.
        File.CreateSymbolicLink(content.SegmentPath("endless"), "/dev/zero");
        Assert.Contains("more than", Assert.Throws<EditorException>(() => SegmentEditor.Open(content.Directory, "endless")).Message);
    }
}
