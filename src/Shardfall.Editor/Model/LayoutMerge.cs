using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shardfall.Editor.Model;

/// <summary>
/// Writes new values into an existing layout while keeping everything the designer wrote that did not change:
/// a value equal to the old one keeps its old spelling, keys keep their order (new keys go last, removed ones
/// go with their own line), and a new value takes the shape of its neighbours (one line or one item per line,
/// the same indent, "2.0" where its neighbours write "1.0").
/// </summary>
public static class LayoutMerge
{
    private static readonly JsonSerializerOptions s_write = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>How a file lays out the containers it has no example of: the indent step and whether [x, y, z] stands on one line.</summary>
    /// <param name="PointedKeys">
    /// The keys whose whole numbers the file writes as "2.0" rather than "2" (most of their whole numbers do), so
    /// a new value under such a key is written the same way.
    /// </param>
    public sealed record Shape(string Indent, bool ScalarArraysOnOneLine, IReadOnlySet<string>? PointedKeys = null)
    {
        public bool Pointed(string? key) => key != null && PointedKeys != null && PointedKeys.Contains(key);

        /// <summary>Two spaces, vectors on one line: the look of a new segment.</summary>
        public static readonly Shape Default = new("  ", true);

        /// <summary>The shape of <paramref name="document"/>, read from its root indent and its first array of plain values.</summary>
        public static Shape Of(LayoutDocument document)
        {
            string indent = "  ";
            if (document.Root is LayoutContainer { Items.Count: > 0 } root)
            {
                string before = root.Items[0].Before;
                int nl = before.LastIndexOf('\n');
                if (nl >= 0 && before.Length - nl - 1 > 0) indent = before[(nl + 1)..];
            }
            var first = FirstScalarArray(document.Root);
            var counts = new Dictionary<string, (int Pointed, int Plain)>(StringComparer.Ordinal);
            CountWholeNumbers(document.Root, null, counts);
            var pointed = counts.Where(c => c.Value.Pointed > c.Value.Plain).Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
            return new Shape(indent, first == null || !first.IsMultiLine, pointed);
        }

        private static void CountWholeNumbers(LayoutNode node, string? key, Dictionary<string, (int Pointed, int Plain)> counts)
        {
            if (node is LayoutScalar s)
            {
                if (key == null || s.Raw.Length == 0 || s.Raw[0] is not ('-' or (>= '0' and <= '9')) || s.Raw.IndexOfAny(['e', 'E']) >= 0) return;
                int dot = s.Raw.IndexOf('.');
                bool wholeWithPoint = dot > 0 && s.Raw[(dot + 1)..].All(ch => ch == '0');
                if (dot >= 0 && !wholeWithPoint) return;
                var (p, q) = counts.GetValueOrDefault(key);
                counts[key] = wholeWithPoint ? (p + 1, q) : (p, q + 1);
                return;
            }
            if (node is not LayoutContainer c) return;
            // The numbers of an array count for the key that holds it ("position": [0.0, -0.5, 10.0]).
            foreach (var item in c.Items) CountWholeNumbers(item.Value, c.IsObject ? item.Key : key, counts);
        }

        private static LayoutContainer? FirstScalarArray(LayoutNode node)
        {
            if (node is not LayoutContainer c) return null;
            if (!c.IsObject && c.Items.Count > 0 && c.Items.TrueForAll(i => i.Value is LayoutScalar)) return c;
            foreach (var item in c.Items)
                if (FirstScalarArray(item.Value) is { } found) return found;
            return null;
        }
    }

    /// <summary>
    /// <paramref name="value"/> laid out like <paramref name="old"/>: the old layout where nothing changed.
    /// <paramref name="depth"/> is how deep the value sits (the root is 0).
    /// </summary>
    public static LayoutNode Merge(LayoutNode? old, JsonNode value, int depth, Shape shape, string? key = null)
    {
        switch (old, value)
        {
            case (LayoutScalar s, JsonValue v):
                return SameScalar(s.Raw, v) ? s : new LayoutScalar(FormatScalar(v, s.Raw, pointed: false));
            case (LayoutContainer { IsObject: true } o, JsonObject obj):
                return MergeObject(o, obj, depth, shape);
            case (LayoutContainer { IsObject: false } a, JsonArray arr):
                return MergeArray(a, arr, depth, shape, key);
            default:
                return Fresh(value, old, depth, shape, parentOnOneLine: false, key);
        }
    }

    private static LayoutContainer MergeObject(LayoutContainer old, JsonObject value, int depth, Shape shape)
    {
        var style = Style.Of(old, depth, shape, parentOnOneLine: false, isArray: false, scalars: false);
        var merged = new LayoutContainer(true) { AfterLast = old.AfterLast, TrailingComma = old.TrailingComma };
        foreach (var item in old.Items)
        {
            if (item.Key == null || !value.TryGetPropertyValue(item.Key, out var v) || v == null) continue;
            var copy = item.Clone();
            copy.Value = Merge(item.Value, v, depth + 1, shape, item.Key);
            merged.Items.Add(copy);
        }
        if (merged.Items.Count > 0 && old.Items.Count > 0) merged.Items[0].Before = old.Items[0].Before;
        foreach (var (key, v) in value)
        {
            if (v == null || old.Find(key) != null) continue;
            merged.Items.Add(new LayoutItem
            {
                Before = merged.Items.Count == 0 ? style.First : style.Separator,
                KeyRaw = JsonSerializer.Serialize(key, s_write), Key = key,
                BeforeColon = style.BeforeColon, AfterColon = style.AfterColon,
                Value = Fresh(v, null, depth + 1, shape, !style.MultiLine, key),
            });
        }
        if (old.Items.Count == 0) merged.AfterLast = merged.Items.Count > 0 ? style.AfterLast : old.AfterLast;
        if (merged.Items.Count == 0) merged.TrailingComma = false;
        return merged;
    }

    private static LayoutContainer MergeArray(LayoutContainer old, JsonArray value, int depth, Shape shape, string? key)
    {
        bool scalars = value.All(v => v is JsonValue);
        var style = Style.Of(old, depth, shape, parentOnOneLine: false, isArray: true, scalars);
        var merged = new LayoutContainer(false) { AfterLast = old.AfterLast, TrailingComma = old.TrailingComma };
        for (int i = 0; i < value.Count; i++)
        {
            var v = value[i] ?? JsonValue.Create((string?)null)!;
            if (i < old.Items.Count)
            {
                var copy = old.Items[i].Clone();
                copy.Value = Merge(old.Items[i].Value, v, depth + 1, shape, key);
                merged.Items.Add(copy);
            }
            else
            {
                var example = old.Items.Count > 0 ? old.Items[^1].Value : null;
                merged.Items.Add(new LayoutItem
                {
                    Before = merged.Items.Count == 0 ? style.First : style.Separator,
                    Value = Fresh(v, example, depth + 1, shape, !style.MultiLine, key),
                });
            }
        }
        if (old.Items.Count == 0) merged.AfterLast = merged.Items.Count > 0 ? style.AfterLast : old.AfterLast;
        if (merged.Items.Count == 0) merged.TrailingComma = false;
        return merged;
    }

    /// <summary>
    /// A list whose items each carry their own old layout (or none): the items of a segment's piece list, which
    /// move, vanish and appear as the designer edits, so they cannot be matched by their place in the list.
    /// A new item is shaped like the item before it, else like the first one, else like <paramref name="example"/>.
    /// </summary>
    public static LayoutContainer MergeList(LayoutContainer? old, IReadOnlyList<(JsonNode Value, LayoutItem? Origin)> items,
        LayoutNode? example, int depth, Shape shape)
    {
        var style = Style.Of(old, depth, shape, parentOnOneLine: false, isArray: true, scalars: false);
        var list = new LayoutContainer(false)
        {
            AfterLast = old is { Items.Count: > 0 } ? old.AfterLast : style.AfterLast,
            TrailingComma = old is { TrailingComma: true } && items.Count > 0,
        };
        LayoutNode? previous = null;
        foreach (var origin in items.Select(i => i.Origin))
            if (origin != null) { previous = origin.Value; break; }
        previous ??= example;
        for (int i = 0; i < items.Count; i++)
        {
            var (value, origin) = items[i];
            LayoutItem item;
            if (origin != null)
            {
                item = origin.Clone();
                item.Value = Merge(origin.Value, value, depth + 1, shape);
            }
            else
                item = new LayoutItem
                {
                    Before = list.Items.Count == 0 ? style.First : style.Separator,
                    Value = Fresh(value, previous, depth + 1, shape, !style.MultiLine),
                };
            if (list.Items.Count == 0 && old is { Items.Count: > 0 }) item.Before = old.Items[0].Before;
            else if (list.Items.Count > 0 && old is { Items.Count: > 0 } && ReferenceEquals(origin, old.Items[0])) item.Before = style.Separator;
            list.Items.Add(item);
            previous = origin?.Value ?? previous;
        }
        return list;
    }

    /// <summary>
    /// A new value with no old layout of its own, shaped like <paramref name="example"/> (a neighbour of the same
    /// kind) where one is given, else like its parent.
    /// </summary>
    public static LayoutNode Fresh(JsonNode value, LayoutNode? example, int depth, Shape shape, bool parentOnOneLine, string? key = null)
    {
        if (value is JsonValue v) return new LayoutScalar(FormatScalar(v, (example as LayoutScalar)?.Raw, shape.Pointed(key)));
        var exampleContainer = example as LayoutContainer;
        if (value is JsonObject obj)
        {
            if (exampleContainer is { IsObject: false }) exampleContainer = null;
            var style = Style.Of(exampleContainer, depth, shape, parentOnOneLine, isArray: false, scalars: false);
            var node = new LayoutContainer(true);
            foreach (var (name, child) in obj)
            {
                if (child == null) continue;
                node.Items.Add(new LayoutItem
                {
                    Before = node.Items.Count == 0 ? style.First : style.Separator,
                    KeyRaw = JsonSerializer.Serialize(name, s_write), Key = name,
                    BeforeColon = style.BeforeColon, AfterColon = style.AfterColon,
                    Value = Fresh(child, exampleContainer?.Find(name)?.Value, depth + 1, shape, !style.MultiLine, name),
                });
            }
            node.AfterLast = node.Items.Count > 0 ? style.AfterLast : "";
            return node;
        }
        var arr = (JsonArray)value;
        if (exampleContainer is { IsObject: true }) exampleContainer = null;
        bool scalars = arr.All(x => x is JsonValue);
        var arrayStyle = Style.Of(exampleContainer, depth, shape, parentOnOneLine, isArray: true, scalars);
        var array = new LayoutContainer(false);
        for (int i = 0; i < arr.Count; i++)
        {
            var itemExample = exampleContainer is { Items.Count: > 0 } e ? e.Items[Math.Min(i, e.Items.Count - 1)].Value : null;
            array.Items.Add(new LayoutItem
            {
                Before = i == 0 ? arrayStyle.First : arrayStyle.Separator,
                Value = Fresh(arr[i] ?? JsonValue.Create((string?)null)!, itemExample, depth + 1, shape, !arrayStyle.MultiLine, key),
            });
        }
        array.AfterLast = arr.Count > 0 ? arrayStyle.AfterLast : "";
        return array;
    }

    /// <summary>The text around the items of one container.</summary>
    private readonly record struct Style(bool MultiLine, string First, string Separator, string AfterLast, string BeforeColon, string AfterColon)
    {
        public static Style Of(LayoutContainer? example, int depth, Shape shape, bool parentOnOneLine, bool isArray, bool scalars)
        {
            if (example is { Items.Count: > 0 })
            {
                var items = example.Items;
                bool multi = example.IsMultiLine;
                string separator = items.Count > 1 ? items[1].Before : multi ? items[0].Before : " ";
                return new Style(multi, items[0].Before, separator, example.AfterLast, items[0].BeforeColon, items[0].AfterColon);
            }
            bool oneLine = parentOnOneLine || (isArray && scalars && shape.ScalarArraysOnOneLine);
            if (oneLine) return new Style(false, isArray ? "" : " ", " ", isArray ? "" : " ", "", " ");
            string inner = "\n" + string.Concat(Enumerable.Repeat(shape.Indent, depth + 1));
            string outer = "\n" + string.Concat(Enumerable.Repeat(shape.Indent, depth));
            return new Style(true, inner, inner, outer, "", " ");
        }
    }

    /// <summary>True when the old spelling means the value the records hold now (numbers compared as the records' single precision).</summary>
    public static bool SameScalar(string oldRaw, JsonValue value)
    {
        var kind = value.GetValueKind();
        if (kind == JsonValueKind.String)
        {
            if (oldRaw.Length == 0 || oldRaw[0] != '"') return false;
            return JsonSerializer.Deserialize<string>(oldRaw) == value.GetValue<string>();
        }
        string text = value.ToJsonString(s_write);
        if (kind != JsonValueKind.Number) return oldRaw == text;
        if (!double.TryParse(oldRaw, NumberStyles.Float, CultureInfo.InvariantCulture, out double a)) return false;
        double b = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (IsWhole(oldRaw) && IsWhole(text) && long.TryParse(oldRaw, CultureInfo.InvariantCulture, out long la)
            && long.TryParse(text, CultureInfo.InvariantCulture, out long lb)) return la == lb;
        return a == b || (float)a == (float)b;
    }

    /// <summary>
    /// The value's text; a whole number gets a ".0" where the example beside it writes "1.0", or, with no example,
    /// where the file writes the whole numbers of that key so (<paramref name="pointed"/>).
    /// </summary>
    public static string FormatScalar(JsonValue value, string? example, bool pointed)
    {
        string text = value.ToJsonString(s_write);
        if (value.GetValueKind() != JsonValueKind.Number || !IsWhole(text)) return text;
        bool exampleIsNumber = example is { Length: > 0 } && example[0] != '"' && example is not ("true" or "false" or "null");
        if (exampleIsNumber ? !IsWhole(example!) : pointed) text += ".0";
        return text;
    }

    private static bool IsWhole(string number) => number.IndexOfAny(['.', 'e', 'E']) < 0;
}
