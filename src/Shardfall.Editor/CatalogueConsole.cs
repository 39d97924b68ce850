/*
 * Drives a CatalogueEditor from text: Run reads the lines, Execute wraps each command's outcome in
 * a JSON reply, and Dispatch picks the editor call. The state, undo history included, lives in the
 * editor, so each command works on what the earlier ones left. An EditorException becomes a failed
 * reply and the run goes on; other exceptions end it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shardfall.Editor;

/// <summary>
/// The level view without a window: one command per line in, one JSON line out per command. Levels are
/// numbered as the content check numbers them ($.levels[3] is level 3; entry 0 is never played).
/// </summary>
/// <remarks>
/// Commands: <c>add TYPE [SEGMENT…]</c>, <c>remove I</c>, <c>move I J</c>, <c>track I add SEGMENT [AT]</c>,
/// <c>track I remove AT</c>, <c>track I move FROM TO</c>, <c>set PATH JSON</c> (e.g. <c>set levels[2].type "Bonus"</c>),
/// <c>undo</c>, <c>redo</c>, <c>save</c>, <c>show</c>. Lines starting with # are comments.
/// </remarks>
public static class CatalogueConsole
{
    /// <summary>
    /// Returns how many commands failed, so 0 means none did. Blank lines and comments get no reply
    /// and are not counted.
    /// </summary>
    public static int Run(CatalogueEditor editor, TextReader input, TextWriter output)
    {
        int failed = 0;
        while (input.ReadLine() is { } line)
        {
            line = line.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var reply = Execute(editor, line);
            if (reply["ok"]?.GetValue<bool>() != true) failed++;
            output.WriteLine(reply.ToJsonString(EditorConsole.Compact));
        }
        return failed;
    }

    public static JsonObject Execute(CatalogueEditor editor, string line)
    {
        var reply = new JsonObject { ["command"] = line };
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
        // Read after the command, so these describe the state it left, even when it failed. Errors
        // runs the content check again if the catalogue changed. The level count includes entry 0:
        // 4 means indices 0 to 3.
        reply["dirty"] = editor.IsDirty;
        reply["levels"] = editor.Current.Record().Levels?.Count ?? 0;
        reply["problems"] = editor.Errors.Count;
        return reply;
    }

    /// <summary>
    /// The line must hold at least one word, since w[0] is read at once. A wrong word count fails
    /// the case's guard and lands in the default. A null return leaves the reply without a result.
    /// </summary>
    private static JsonNode? Dispatch(CatalogueEditor editor, string line)
    {
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (w[0])
        {
            case "add" when w.Length >= 2: return editor.AddLevel(w[1], w.Skip(2));
            case "remove" when w.Length == 2: editor.RemoveLevel(Index(w[1])); return null;
            case "move" when w.Length == 3: editor.MoveLevel(Index(w[1]), Index(w[2])); return null;
            case "track" when w.Length >= 4 && w[2] == "add": editor.InsertTrack(Index(w[1]), w[3], w.Length > 4 ? Index(w[4]) : null); return null;
            case "track" when w.Length == 4 && w[2] == "remove": editor.RemoveTrack(Index(w[1]), Index(w[3])); return null;
            case "track" when w.Length == 5 && w[2] == "move": editor.MoveTrack(Index(w[1]), Index(w[3]), Index(w[4])); return null;
            case "set" when w.Length >= 3:
                // The value is cut from the raw line because splitting would lose its spaces. The
                // search starts past "set" so that a path such as "t" cannot match inside the
                // command word. In set levels[2].type "Bonus" the path starts at 4 and is 14 long,
                // so the value is what follows position 18, trimmed.
                string json = line[(line.IndexOf(w[1], 3, StringComparison.Ordinal) + w[1].Length)..].Trim();
                editor.Set(w[1], Json(json));
                return null;
            case "undo": if (!editor.Undo()) throw new EditorException("nothing to undo"); return null;
            case "redo": if (!editor.Redo()) throw new EditorException("nothing to redo"); return null;
            case "save": editor.Save(); return editor.FilePath;
            case "show": return Describe(editor);
            default: throw new EditorException($"unknown command or wrong number of words: '{line}'");
        }
    }

    /// <summary>The whole catalogue with the content check's problems beside each level.</summary>
    public static JsonObject Describe(CatalogueEditor editor)
    {
        var node = editor.Current.Node();
        var levels = new JsonArray();
        // Entries are cloned because a JsonNode can have only one parent and these still belong to
        // the list.
        if (node["levels"] is JsonArray list)
            for (int i = 0; i < list.Count; i++)
                levels.Add(new JsonObject
                {
                    ["index"] = i,
                    ["level"] = list[i]?.DeepClone(),
                    ["errors"] = new JsonArray(editor.Errors.Where(e => e.Piece == i)
                        .Select(e => (JsonNode)new JsonObject { ["field"] = e.Field, ["message"] = e.Message }).ToArray()),
                });
        node.Remove("levels");
        return new JsonObject
        {
            ["file"] = editor.FilePath,
            ["dirty"] = editor.IsDirty,
            ["fields"] = node,
            ["errors"] = new JsonArray(editor.Errors.Where(e => e.Piece == null)
                .Select(e => (JsonNode)new JsonObject { ["field"] = e.Field, ["message"] = e.Message }).ToArray()),
            ["levels"] = levels,
        };
    }

    /// <summary>
    /// Accepts digits only, so "-1" and "+1" are refused here, as is a number too big for an int.
    /// Whether the index exists is the editor's check.
    /// </summary>
    private static int Index(string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int i)) throw new EditorException($"expected a number, got '{text}'");
        return i;
    }

    /// <summary>
    /// The text null parses to a null node, which makes Set remove the field. An unquoted word such
    /// as Bonus is not JSON and is refused.
    /// </summary>
    private static JsonNode? Json(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            throw new EditorException($"expected a JSON value, got '{text}'");
        }
    }
}
