/*
 * Drives a SegmentEditor from text, so a script can edit a segment and read each outcome as JSON.
 * Run reads the lines and hands each command to Execute, which calls Dispatch and wraps its result
 * or error in a reply. Dispatch parses the words with the small helpers at the end of the class
 * and calls the editor, where the state that lasts between commands lives. Bad input is raised as
 * an EditorException along that path and becomes a failed reply, so the next line still runs.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shardfall.Editor.Model;

namespace Shardfall.Editor;

/// <summary>
/// The editor without a window: one command per line in, one JSON line out per command. Pieces are named by
/// their place in the list, as the content check names them ($.pieces[3] is piece 3).
/// </summary>
/// <remarks>
/// Commands: <c>place KIND X Y Z</c>, <c>select I…</c> (<c>select add I…</c>, <c>select none</c>),
/// <c>move DX DY DZ</c>, <c>rotate x|y|z DEGREES</c>, <c>scale F</c> or <c>scale FX FY FZ</c>,
/// <c>set I FIELD JSON</c> (<c>set segment FIELD JSON</c>; JSON <c>null</c> removes the field), <c>copy</c>,
/// <c>paste [DX DY DZ]</c>, <c>delete</c>, <c>undo</c>, <c>redo</c>, <c>snap on|off|STEP</c>, <c>save</c>,
/// <c>show</c> (the whole model), <c>kinds</c>. Lines starting with # are comments.
/// </remarks>
public static class EditorConsole
{
    /// <summary>
    /// Without indentation a reply holds no line breaks, which is what keeps it to one output line.
    /// </summary>
    public static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    /// <summary>Runs every line of <paramref name="input"/>; returns the number of commands that failed.</summary>
    public static int Run(SegmentEditor editor, TextReader input, TextWriter output)
    {
        int failed = 0;
        while (input.ReadLine() is { } line)
        {
            line = line.Trim();
            // Blank lines and comments get no reply, so replies pair up with commands, not with
            // input lines. Skipping blanks also gives Dispatch the first word it relies on.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var reply = Execute(editor, line);
            if (reply["ok"]?.GetValue<bool>() != true) failed++;
            output.WriteLine(reply.ToJsonString(Compact));
        }
        return failed;
    }

    /// <summary>Carries out one command; the reply says whether it worked and how the model stands.</summary>
    public static JsonObject Execute(SegmentEditor editor, string line)
    {
        var reply = new JsonObject { ["command"] = line };
        // Only an EditorException turns into a failed reply; another kind of exception leaves
        // Execute and ends Run.
        try
        {
            var detail = Dispatch(editor, line);
            reply["ok"] = true;
            if (detail != null) reply["result"] = detail;
        }
        catch (EditorException e)
        {
            reply["ok"] = false;
            reply["error"] = e.Message;
        }
        // Filled in after success and failure alike, so the caller can see where the model stands
        // either way.
        reply["dirty"] = editor.IsDirty;
        // The selection is kept as ids but reported as list positions, the numbers that select and
        // set take.
        reply["selection"] = new JsonArray(editor.Selection.Select(id => (JsonNode)editor.Current.IndexOf(id)).ToArray());
        reply["pieces"] = editor.Pieces.Length;
        reply["problems"] = editor.Errors.Count;
        return reply;
    }

    private static JsonNode? Dispatch(SegmentEditor editor, string line)
    {
        // At most four parts, so the last keeps its inner spaces: "set 3 position [1, 2, 3]" ends
        // in "[1, 2, 3]". Commands with plain arguments split the line again without that limit.
        var words = line.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string verb = words[0];
        switch (verb)
        {
            case "place":
                Need(words, 4, "place KIND X Y Z");
                // The split above leaves "Y Z" joined in the fourth word, so a full split is
                // needed to count and read the three numbers.
                var xyz = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xyz.Length != 5) throw new EditorException("usage: place KIND X Y Z");
                int id = editor.Place(xyz[1], new Vector3(Number(xyz[2]), Number(xyz[3]), Number(xyz[4])));
                // Place returns the piece's lasting id; the reply gives its position instead.
                return editor.Current.IndexOf(id);
            case "select":
                var rest = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToList();
                if (rest is ["none"]) { editor.Select([]); return null; }
                // "select add 1 2" drops the word "add" and passes 1 and 2; a bare "select" passes
                // an empty list with add false.
                bool add = rest.Count > 0 && rest[0] == "add";
                if (add) rest.RemoveAt(0);
                editor.SelectAt(rest.Select(Index), add);
                return null;
            case "move":
                editor.Move(Vector(line, "move DX DY DZ"));
                return null;
            case "rotate":
                var r = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (r.Length != 3) throw new EditorException("usage: rotate x|y|z DEGREES");
                // The axis goes to the editor as a number: "rotate y 90" calls Rotate(1, 90).
                editor.Rotate(r[1] switch { "x" => 0, "y" => 1, "z" => 2, _ => throw new EditorException("the axis is x, y or z") }, Number(r[2]));
                return null;
            case "scale":
                var s = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // One factor fills all three axes, so "scale 2" gives (2, 2, 2); any other word
                // count goes to Vector, which insists on three numbers.
                if (s.Length == 2) editor.Scale(new Vector3(Number(s[1])));
                else editor.Scale(Vector(line, "scale F or scale FX FY FZ"));
                return null;
            case "set":
                Need(words, 4, "set I FIELD JSON");
                // Parsed before the target is chosen; JSON null arrives as a C# null, which stands
                // for removing the field.
                var value = Json(words[3]);
                if (words[1] == "segment") editor.SetSegment(words[2], value);
                else editor.Set(editor.IdAt(Index(words[1])), words[2], value);
                return null;
            case "copy": editor.Copy(); return null;
            case "paste":
                editor.Paste(line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length == 1 ? Vector3.Zero : Vector(line, "paste [DX DY DZ]"));
                return null;
            case "delete": editor.Delete(); return null;
            case "undo": if (!editor.Undo()) throw new EditorException("nothing to undo"); return null;
            case "redo": if (!editor.Redo()) throw new EditorException("nothing to redo"); return null;
            case "snap":
                Need(words, 2, "snap on|off|STEP");
                if (words[1] == "on") editor.Snap = true;
                else if (words[1] == "off") editor.Snap = false;
                else
                {
                    float step = Number(words[1]);
                    // Tested before either property is set, so a refused step leaves the grid and
                    // the snap switch as they were.
                    if (step <= 0) throw new EditorException("the grid step is a positive number");
                    editor.GridStep = step;
                    editor.Snap = true;
                }
                return null;
            case "save": editor.Save(); return editor.FilePath;
            case "show": return Describe(editor);
            case "kinds": return new JsonArray(PiecePalette.Kinds.Select(k => (JsonNode)k).ToArray());
            default: throw new EditorException($"unknown command '{verb}'");
        }
    }

    /// <summary>The whole model: each piece with its fields and the content check's problems beside it.</summary>
    public static JsonObject Describe(SegmentEditor editor)
    {
        var pieces = new JsonArray();
        // The loop index is the position that CheckError.Piece refers to, so problems are matched
        // by it, while the selection is matched by id.
        for (int i = 0; i < editor.Pieces.Length; i++)
        {
            var piece = editor.Pieces[i];
            pieces.Add(new JsonObject
            {
                ["index"] = i,
                ["id"] = piece.Id,
                ["kind"] = piece.Kind,
                ["selected"] = editor.Selection.Contains(piece.Id),
                ["fields"] = PieceJson.Ordered(PieceJson.ToNode(piece.Record)),
                ["errors"] = Errors(editor.Errors.Where(e => e.Piece == i)),
            });
        }
        // "snap" carries the grid step while snapping is on and null while it is off; "errors" at
        // this level holds only problems tied to no piece.
        return new JsonObject
        {
            ["segment"] = editor.FileName,
            ["file"] = editor.FilePath,
            ["dirty"] = editor.IsDirty,
            ["snap"] = editor.Snap ? editor.GridStep : null,
            ["undo"] = editor.History.UndoLabel,
            ["redo"] = editor.History.RedoLabel,
            ["fields"] = editor.Current.HeaderNode(),
            ["errors"] = Errors(editor.Errors.Where(e => e.Piece == null)),
            ["pieces"] = pieces,
        };
    }

    private static JsonArray Errors(IEnumerable<CheckError> errors) =>
        new(errors.Select(e => (JsonNode)new JsonObject { ["field"] = e.Field, ["message"] = e.Message }).ToArray());

    /// <summary>
    /// Checks a minimum only; a command that needs an exact count tests that itself.
    /// </summary>
    private static void Need(string[] words, int count, string usage)
    {
        if (words.Length < count) throw new EditorException("usage: " + usage);
    }

    private static float Number(string text)
    {
        // The invariant culture reads "1.5" alike on every machine. The finite test turns away
        // "NaN" and values too large for a float, such as "1e40".
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new EditorException($"expected a number, got '{text}'");
        return v;
    }

    private static int Index(string text)
    {
        // NumberStyles.None takes digits only, so "-1" and "+1" are refused, as is a number too
        // large for an int. Whether such a piece exists is not checked here.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int i)) throw new EditorException($"expected a piece number, got '{text}'");
        return i;
    }

    /// <summary>
    /// The count of four includes the verb: "move 1 0 -2" gives (1, 0, -2).
    /// </summary>
    private static Vector3 Vector(string line, string usage)
    {
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length != 4) throw new EditorException("usage: " + usage);
        return new Vector3(Number(w[1]), Number(w[2]), Number(w[3]));
    }

    /// <summary>
    /// Returns null for the JSON text "null". A parse error is rethrown as an EditorException
    /// because Execute reports only that type.
    /// </summary>
    private static JsonNode? Json(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            throw new EditorException($"expected a JSON value (a number, \"text\", true, [x, y, z] …), got '{text}'");
        }
    }
}
