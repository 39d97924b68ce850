/*
 * Reads and edits a value inside a JSON object tree by a textual path. Set and Get both turn the
 * path into a list of steps through Parse, then walk down from the root, pairing a key step with
 * an object and an index step with an array. Set changes the tree in place and throws where the
 * walk fails, whereas Get yields null there. A malformed path, or one starting with "kind", throws
 * from both.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Shardfall.Editor.Model;

/// <summary>
/// A field inside a piece, written the way the content check names it: "width", "position[1]",
/// "gates[0].value", "colors[2]".
/// </summary>
public static class FieldPath
{
    private abstract record Step;
    private sealed record Key(string Name) : Step;
    private sealed record Index(int At) : Step;

    /// <summary>
    /// Sets the field at <paramref name="path"/> to <paramref name="value"/>; null removes it (the piece then
    /// takes its default). An index one past the end of a list adds an entry.
    /// </summary>
    /// <exception cref="EditorException">when the path does not lead to a field.</exception>
    public static void Set(JsonObject root, string path, JsonNode? value)
    {
        var steps = Parse(path);
        JsonNode current = root;
        // Stops one step short, so current ends as the container that holds the field. Missing
        // containers on the way are not created.
        for (int i = 0; i < steps.Count - 1; i++)
        {
            JsonNode? next = (steps[i], current) switch
            {
                (Key k, JsonObject o) => o[k.Name],
                (Index x, JsonArray a) when x.At < a.Count => a[x.At],
                _ => null,
            };
            // Names the path up to the failed step: for "gates[3].value" with two gates, i is 1
            // and the message says "gates[3]".
            current = next ?? throw new EditorException($"'{path}': there is no {Describe(steps, i + 1)} (give the whole value of '{Describe(steps, i + 1)}')");
        }
        // A JsonNode can have only one parent, so value must not already belong to another tree.
        switch (steps[^1], current)
        {
            case (Key k, JsonObject o):
                if (value == null) o.Remove(k.Name);
                else o[k.Name] = value;
                break;
            case (Index x, JsonArray a) when x.At < a.Count:
                // Later entries move down by one, so paths to them change.
                if (value == null) a.RemoveAt(x.At);
                else a[x.At] = value;
                break;
            // With two entries, [2] appends and [3] throws; null at [2] also throws, as there is
            // nothing to remove.
            case (Index x, JsonArray a) when x.At == a.Count && value != null:
                a.Add(value);
                break;
            default:
                throw new EditorException($"'{path}': there is no {Describe(steps, steps.Count)}");
        }
    }

    /// <summary>The value at <paramref name="path"/>, or null when there is none.</summary>
    public static JsonNode? Get(JsonObject root, string path)
    {
        JsonNode? current = root;
        // Once current is null no pair matches, so it stays null to the end.
        foreach (var step in Parse(path))
            current = (step, current) switch
            {
                (Key k, JsonObject o) => o[k.Name],
                (Index x, JsonArray a) when x.At < a.Count => a[x.At],
                _ => null,
            };
        return current;
    }

    private static string Describe(List<Step> steps, int count)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
            if (steps[i] is Key k) text.Append(text.Length > 0 ? "." : "").Append(k.Name);
            else text.Append('[').Append(((Index)steps[i]).At.ToString(CultureInfo.InvariantCulture)).Append(']');
        return text.ToString();
    }

    private static List<Step> Parse(string path)
    {
        var steps = new List<Step>();
        int at = 0;
        while (at < path.Length)
        {
            if (path[at] == '.') { at++; continue; }
            if (path[at] == '[')
            {
                int end = path.IndexOf(']', at);
                // NumberStyles.None refuses signs and spaces, so an index is never negative and
                // the walkers check only the upper bound.
                if (end < 0 || !int.TryParse(path.AsSpan(at + 1, end - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                    throw new EditorException($"'{path}': expected a whole number in [ ]");
                steps.Add(new Index(index));
                at = end + 1;
                continue;
            }
            // For "position[1]" the key ends at 8, and the next pass reads the bracket.
            int stop = path.IndexOfAny(['.', '['], at);
            if (stop < 0) stop = path.Length;
            steps.Add(new Key(path[at..stop]));
            at = stop;
        }
        if (steps.Count == 0 || steps[0] is not Key) throw new EditorException($"'{path}': expected a field name");
        // Only the first step is tested, so "gates[0].kind" is accepted.
        if (steps[0] is Key { Name: "kind" }) throw new EditorException("the kind of a piece is chosen when it is placed");
        return steps;
    }
}
