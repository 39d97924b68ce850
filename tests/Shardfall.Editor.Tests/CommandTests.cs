/*
 * Tests the editing commands on a small segment of five pieces, mostly through the JSON form of
 * the records they leave behind. Tests pick pieces by index, while commands such as Set take a
 * piece's id, and IdAt leads from one to the other. Move, Rotate, Scale, Copy and Delete act on
 * the current selection, so a test selects first, or relies on Place and Paste selecting what they
 * add. The later tests treat the undo history as a row of exact file texts and check how it
 * relates to the saved file.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Shardfall.Content.Records;
using Shardfall.Editor.Model;

namespace Shardfall.Editor.Tests;

/// <summary>Each command changes the records as a designer means it, and undo and redo give back the exact states.</summary>
public sealed class CommandTests : IDisposable
{
    /// <summary>
    /// Created before the constructor's body runs, which writes the fixture into it. xUnit makes a
    /// new instance for each test case, so no case sees another's edits.
    /// </summary>
    private readonly ContentFolder _content = new();
    private readonly SegmentEditor _editor;

    public CommandTests()
    {
        // The tests rely on the order of the pieces: one with a size and a rotation at 0, coins at
        // 1 and 2, a slope at 3 and a fallDeath at 4.
        _content.WriteSegment("small", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "small.json")));
        _editor = SegmentEditor.Open(_content.Directory, "small");
    }

    public void Dispose()
    {
        // The editor goes first, since it works on the folder that is deleted next.
        _editor.Dispose();
        _content.Dispose();
    }

    private JsonObject Piece(int index) => PieceJson.ToNode(_editor.Pieces[index].Record);
    /// <summary>
    /// The var pattern matches whatever it is given and serves only to name the anchor within one
    /// expression.
    /// </summary>
    private float[] PositionOf(int index) => ((PieceGeometry.Anchor(Piece(index)) is var a) ? new[] { a.X, a.Y, a.Z } : null)!;

    /// <summary>
    /// Taken from the editor's own list of kinds, so a kind added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Kinds() => new(PieceKinds.All.Select(k => k.Kind));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindCanBePlacedAndPassesTheContentCheck(string kind)
    {
        int id = _editor.Place(kind, new Vector3(1.2f, 0, 9.8f));
        Assert.Equal(kind, _editor.Current.Find(id)!.Kind);
        Assert.IsType(PieceKinds.Find(kind)!, _editor.Current.Find(id)!.Record);
        Assert.Equal([id], _editor.Selection);
        Assert.Empty(_editor.Errors);
        // Placed on the grid point nearest to where it was dropped.
        var anchor = PieceGeometry.Anchor(PieceJson.ToNode(_editor.Current.Find(id)!.Record));
        // The grid step is 0.5: 1.2 lies nearer to 1 than to 1.5, and 9.8 nearer to 10 than to
        // 9.5.
        Assert.Equal(1f, anchor.X);
        Assert.Equal(10f, anchor.Z);
    }

    [Fact]
    public void AnUnknownKindIsRefusedAndChangesNothing()
    {
        var ex = Assert.Throws<EditorException>(() => _editor.Place("catapult", Vector3.Zero));
        // The refusal must come before anything is recorded, or an undo step would exist that
        // changes nothing.
        Assert.Contains("unknown kind 'catapult'", ex.Message);
        Assert.False(_editor.IsDirty);
        Assert.False(_editor.History.CanUndo);
    }

    [Fact]
    public void SnappedMovesPutTheFirstSelectedPieceOnTheGridAndTheOthersFollowIt()
    {
        // Snapping is turned off to bring the coin to an off-grid x, so the snapped move below has
        // something to correct.
        _editor.Snap = false;
        _editor.SelectAt([1]);
        _editor.Move(new Vector3(0.13f, 0, 0));          // free: (0.13, 0.7, 4)
        Assert.Equal([0.13f, 0.7f, 4f], PositionOf(1));

        _editor.Snap = true;
        _editor.SelectAt([1, 2, 3]);
        // Unsnapped, the lead would reach (1.23, 0.6, 4.2). The grid turns that into (1, 0.5, 4),
        // and the difference from its old place is what the other pieces get. Snapping each piece
        // by itself would change the distances between them.
        _editor.Move(new Vector3(1.1f, -0.1f, 0.2f));     // the lead lands on (1.0, 0.5, 4.0)…
        Assert.Equal([1f, 0.5f, 4f], PositionOf(1));
        // …and the others move by the same amount: (0.87, -0.2, 0).
        Assert.Equal([2.87f, 0.5f, 8f], PositionOf(2));
        // A slope has no position field. The move goes into x and z and equally into both heights,
        // so its drop of 1 is kept.
        var slope = Piece(3);
        Assert.Equal(0.87f, slope["x"]!.GetValue<float>());
        Assert.Equal(14f, slope["z"]!.GetValue<float>());
        Assert.Equal(-0.2f, slope["startHeight"]!.GetValue<float>());
        Assert.Equal(-1.2f, slope["endHeight"]!.GetValue<float>());
        // An axis that is not moved is not snapped: the coin keeps its height.
        _editor.SelectAt([2]);
        // 2.87 plus 0.1 is 2.97, which snaps to 3.
        _editor.Move(new Vector3(0.1f, 0, 0));
        Assert.Equal([3f, 0.5f, 8f], PositionOf(2));
    }

    [Fact]
    public void ABowlingBallsStopperMovesWithIt()
    {
        // The stopper is a second position within the same record, 12 short of the ball in z. A
        // move that changed only the main position would alter that distance.
        int id = _editor.Place("bowlingBall", new Vector3(0, 0, 20));
        var before = PieceJson.ToNode(_editor.Current.Find(id)!.Record)["stopperPosition"]!.ToJsonString();
        _editor.Move(new Vector3(2, 0, -3));
        var node = PieceJson.ToNode(_editor.Current.Find(id)!.Record);
        Assert.Equal("[0,1.5,8]", before);
        Assert.Equal("[2,1.5,5]", node["stopperPosition"]!.ToJsonString());
        Assert.Equal("[2,0.8,17]", node["position"]!.ToJsonString());
    }

    [Fact]
    public void OnlyPiecesWithARotationTurnAndTurnsSnapAndWrap()
    {
        _editor.SelectAt([1]);
        Assert.Contains("no rotation", Assert.Throws<EditorException>(() => _editor.Rotate(1, 90)).Message);
        _editor.SelectAt([0]);
        // Turns snap to steps of 15 degrees and the result is wrapped by 360: 105 plus 100 is 205,
        // which becomes -155 and then -150. Axis 1 is the second number of the rotation, axis 2
        // the third.
        _editor.Rotate(1, 100);                        // snapped to 105
        _editor.Rotate(1, 100);                        // 205 wraps to -155, snapped to -150
        Assert.Equal("[0,-150,0]", Piece(0)["rotation"]!.ToJsonString());
        _editor.Snap = false;
        _editor.Rotate(2, 7.5f);
        Assert.Equal("[0,-150,7.5]", Piece(0)["rotation"]!.ToJsonString());
    }

    [Fact]
    public void ScalingStretchesTheSizesOfEachKindAndSnapsThem()
    {
        // The two pieces hold their sizes differently: one in a size vector, the slope in width
        // and length, which take the x and the z factor.
        _editor.SelectAt([0, 3]);
        _editor.Scale(new Vector3(1.33f, 1, 0.5f));
        Assert.Equal("[13.5,1,10]", Piece(0)["size"]!.ToJsonString());        // 13.3 → 13.5 on the 0.5 grid
        Assert.Equal(13.5f, Piece(3)["width"]!.GetValue<float>());
        Assert.Equal(2f, Piece(3)["length"]!.GetValue<float>());
        // A size left to its default starts from the palette's: a coin has none to stretch.
        _editor.SelectAt([1]);
        Assert.Contains("no size", Assert.Throws<EditorException>(() => _editor.Scale(new Vector3(2))).Message);
    }

    [Fact]
    public void SetChangesOneFieldAndRefusesAValueOfTheWrongType()
    {
        int coin = _editor.IdAt(1);
        _editor.Set(coin, "count", JsonValue.Create(7));
        _editor.Set(coin, "position[0]", JsonValue.Create(-2.5f));
        Assert.Equal(7, ((CoinPieceRecord)_editor.Current.Find(coin)!.Record).Count);
        Assert.Equal(-2.5f, ((CoinPieceRecord)_editor.Current.Find(coin)!.Record).Position![0]);
        int changes = _editor.History.Count;

        // In turn: text for a number, text for a list, a field that does not exist, and a path
        // into a list a coin does not have. Each must throw before the record or the history
        // changes.
        foreach (var (field, value) in new[] { ("count", "\"many\""), ("position", "\"here\""), ("wings", "2"), ("gates[0].x", "1") })
            Assert.Throws<EditorException>(() => _editor.Set(coin, field, JsonNode.Parse(value)));
        Assert.Equal(changes, _editor.History.Count);
        Assert.Equal(7, ((CoinPieceRecord)_editor.Current.Find(coin)!.Record).Count);
    }

    [Fact]
    public void CopyPasteAndDeleteWorkOnTheWholeSelection()
    {
        _editor.SelectAt([1, 2]);
        _editor.Copy();
        // The offset is added to each copied piece, so z 4 and 8 become 9 and 13. The copies go to
        // the end of the list, at 5 and 6, and become the selection.
        _editor.Paste(new Vector3(0, 0, 5));
        Assert.Equal(7, _editor.Pieces.Length);
        Assert.Equal([_editor.IdAt(5), _editor.IdAt(6)], _editor.Selection);
        Assert.Equal([0f, 0.7f, 9f], PositionOf(5));
        Assert.Equal([2f, 0.7f, 13f], PositionOf(6));
        // A copy is its own piece: changing it leaves the original alone.
        _editor.Set(_editor.IdAt(5), "count", JsonValue.Create(9));
        Assert.Equal(3, ((CoinPieceRecord)_editor.Pieces[1].Record).Count);

        // Removes the first original piece and the first copy together; the coin left at the end
        // is the second copy.
        _editor.SelectAt([0, 5]);
        _editor.Delete();
        Assert.Equal(["coin", "coin", "slope", "fallDeath", "coin"], _editor.Pieces.Select(p => p.Kind));
        Assert.Empty(_editor.Selection);
    }

    [Fact]
    public void EveryChangeUndoesAndRedoesToTheExactSameFile()
    {
        var texts = new List<string> { _editor.ToJson() };
        // After each change the whole file text is noted, so texts[i] is the segment after i
        // changes and texts[0] the one opened.
        void Step(Action change) { change(); texts.Add(_editor.ToJson()); }

        Step(() => _editor.Place("gates", new Vector3(0, 0, 12)));
        Step(() => _editor.Move(new Vector3(1, 0, 0)));
        Step(() => _editor.Set(_editor.Selection[0], "gates[1].value", JsonValue.Create(3)));
        // Selecting and copying are not undo steps. Each Step must hold just one recorded change,
        // because the loops below match one undo or redo to one text.
        Step(() => { _editor.SelectAt([0]); _editor.Rotate(1, 45); });
        Step(() => _editor.Scale(new Vector3(2, 1, 1)));
        Step(() => { _editor.SelectAt([1, 2]); _editor.Copy(); _editor.Paste(); });
        Step(() => { _editor.SelectAt([3]); _editor.Delete(); });
        Step(() => _editor.SetSegment("length", JsonValue.Create(22f)));
        // Two equal texts would let an undo that did nothing pass unnoticed.
        Assert.Equal(texts.Count, texts.Distinct().Count());

        // Starts at the last text but one, since the last is the state the editor is in now.
        for (int i = texts.Count - 2; i >= 0; i--)
        {
            Assert.True(_editor.Undo());
            Assert.Equal(texts[i], _editor.ToJson());
        }
        Assert.False(_editor.Undo());
        for (int i = 1; i < texts.Count; i++)
        {
            Assert.True(_editor.Redo());
            Assert.Equal(texts[i], _editor.ToJson());
        }
        Assert.False(_editor.Redo());
    }

    [Fact]
    public void UndoDropsPiecesThatNoLongerExistFromTheSelection()
    {
        _editor.SelectAt([1]);
        _editor.Copy();
        _editor.Paste();
        // One original and the pasted piece are selected by id. Undoing the paste removes the
        // second piece, and its id must go from the selection with it.
        _editor.Select([_editor.IdAt(1), _editor.IdAt(5)]);
        _editor.Undo();
        Assert.Equal([_editor.IdAt(1)], _editor.Selection);
    }

    [Fact]
    public void TheDirtyMarkerFollowsTheFileNotTheHistory()
    {
        Assert.False(_editor.IsDirty);
        _editor.SelectAt([1]);
        _editor.Move(new Vector3(0, 0, 1));
        Assert.True(_editor.IsDirty);
        _editor.Undo();
        Assert.False(_editor.IsDirty);                 // back to what the file holds
        _editor.Redo();
        Assert.True(_editor.IsDirty);
        // Saving moves the mark for the clean state but keeps the history, so the undo below can
        // step back past the save.
        _editor.Save();
        Assert.False(_editor.IsDirty);
        _editor.Undo();
        Assert.True(_editor.IsDirty);                  // the file now holds the moved coin
        _editor.Redo();
        Assert.False(_editor.IsDirty);
        // A change after an undo forgets the redo, and with it the way back to the saved state.
        _editor.Undo();
        // A move by 2 and not by 1 again, so the coin does not land where the file has it.
        _editor.Move(new Vector3(0, 0, 2));
        Assert.False(_editor.History.CanRedo);
        Assert.True(_editor.IsDirty);
    }

    [Fact]
    public void ANewSegmentIsUnsavedUntilWritten()
    {
        // Nothing has been written yet, so the segment counts as changed although no command has
        // run. It is already valid, and can be saved as it is.
        using var fresh = SegmentEditor.Create(_content.Directory, "fresh");
        Assert.True(fresh.IsDirty);
        Assert.Empty(fresh.Errors);
        fresh.Save();
        Assert.False(fresh.IsDirty);
        Assert.True(File.Exists(_content.SegmentPath("fresh")));
        // A segment's name becomes part of its file path, so one that would lead out of the
        // segment folder is refused.
        Assert.Throws<EditorException>(() => SegmentEditor.Create(_content.Directory, "../escape"));
    }
}
