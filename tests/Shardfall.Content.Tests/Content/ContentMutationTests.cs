using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Content.Loading;
using Shardfall.Engine.Hosting;
using Xunit.Abstractions;

namespace Shardfall.Game.Tests.Content;

/// <summary>
/// Reliability of the content check: the shipped files, mutated the ways a designer's editor or a bad merge
/// breaks them (a field deleted, an array item dropped, a value of the wrong type, a huge, negative or not-a-number value, a field given
/// twice, a file cut short, random bytes, nesting past the reader's depth), must give either success or errors
/// that each name the file and the JSON path; never an exception and never a stack trace. What passes, the
/// game's loaders read and the course assembler builds.
/// The short form runs a few hundred seeded mutations; <c>SHARDFALL_MUTATIONS=5000</c> runs the long form
/// (<c>SHARDFALL_MUTATION_SEED</c> picks another seed). A failure names the mutation's number, so
/// <c>SHARDFALL_MUTATION_ONLY=n</c> replays just that one.
/// </summary>
public sealed partial class ContentMutationTests
{
    private const int ShortForm = 600;

    private readonly ITestOutputHelper _output;

    public ContentMutationTests(ITestOutputHelper output) => _output = output;

    private enum Mutation { DeleteField, DropItem, ChangeType, ExtremeNumber, AbsurdNumber, DuplicateField, Truncate, RandomBytes, InsertBytes, DeepNesting, Empty }

    /// <summary>Numbers that sit at or past every bound the loaders read into: floats, whole numbers, prices.</summary>
    private static readonly string[] s_extremes =
        ["-1", "0", "-0.5", "0.5", "1e39", "-1e39", "1e308", "1e999", "-1e999", "2147483648", "-2147483649", "9223372036854775808",
         "NaN", "Infinity", "-Infinity", "1.5", "-2147483648", "2147483647", "3.4028235e38", "1e-45"];

    /// <summary>
    /// Numbers a float or an int holds without complaint that no course can be built from: a box 1e20 m wide,
    /// a piece 5 km away, a count of two billion, a size too small to see.
    /// </summary>
    private static readonly string[] s_absurd =
        ["1e20", "-1e20", "1e9", "-1e9", "100000", "-100000", "5000", "-5000", "1001", "-1001", "1e-30", "-1e-30", "16777217", "2147483647", "-2147483648", "123456789"];

    /// <summary>Values of every JSON type, for a value of the wrong type.</summary>
    private static readonly string[] s_otherTypes = ["\"text\"", "\"\"", "true", "false", "null", "[]", "{}", "[1, 2]", "{ \"x\": 1 }", "7", "-3.25"];

    // One line: file: [line N, position M: ]$path: what was expected. A path steps by .name, [index] or ['odd name'].
    [GeneratedRegex(@"^content/(segments/)?[A-Za-z0-9_.-]+\.json: (line \d+, position \d+: )?\$(\.[^.\[\]\s]+|\[\d+\]|\['.*'\])*: \S.*$")]
    private static partial Regex NamesFileAndPath();

    [Fact]
    public void MutatedContentGivesSuccessOrErrorsNamingFileAndPathNeverACrash()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("SHARDFALL_MUTATIONS"), out var n) && n > 0 ? n : ShortForm;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("SHARDFALL_MUTATION_SEED"), out var s) ? s : 20240611;
        int? only = int.TryParse(Environment.GetEnvironmentVariable("SHARDFALL_MUTATION_ONLY"), out var o) ? o : null;

        using var folder = new ShippedContentCopy();
        using var host = new HeadlessHost(seed: 1);
        host.Runtime.RethrowExceptions = true;
        var failures = new List<string>();
        var kinds = new int[Enum.GetValues<Mutation>().Length];
        int passed = 0;
        for (int i = 0; i < count && failures.Count < 40; i++)
        {
            if (only is { } one && i != one) continue;
            // HashCode is salted per process; this mix is not, so a mutation's number replays it.
            var random = new Random(unchecked(seed * 100_003 + i));
            // Half the mutations go to the five tables, half to the many segments.
            var pool = random.Next(2) == 0 ? folder.Tables : folder.Segments;
            string file = pool[random.Next(pool.Count)];
            byte[] original = folder.Read(file);
            var kind = (Mutation)random.Next(kinds.Length);
            kinds[(int)kind]++;
            var (bytes, what) = Mutate(original, kind, random);
            folder.Write(file, bytes);
            string label = $"mutation {i} (seed {seed}): {what} in content/{file}";
            try
            {
                var errors = ContentGate.Check(folder.Directory);
                foreach (var e in errors)
                    if (!NamesFileAndPath().IsMatch(e) || e.Contains("   at ", StringComparison.Ordinal) || e.Contains("Exception", StringComparison.Ordinal))
                        failures.Add($"{label}: an error without file and path: {e}");
                if (errors.Count == 0)
                {
                    passed++;
                    // What the check lets through, the game must start on: its own loaders agree.
                    var content = ContentLoader.Load(folder.Directory);
                    // and the course is built from what it read: a segment that passes must assemble.
                    if (file.StartsWith("segments/", StringComparison.Ordinal) && content.Segments.TryGetValue(Path.GetFileNameWithoutExtension(file), out var segment))
                    {
                        // into the physics world, where a box too large to hold stops the step
                        var track = new CourseAssembler().AssembleSegment(segment);
                        var clone = Engine.Scenes.GameObject.Instantiate(track.GameObject);
                        host.Run(3);
                        Engine.Scenes.GameObject.DestroyImmediate(clone);
                    }
                    Shardfall.Content.Stats.StatsLoader.Load(folder.Directory);
                    Shardfall.Content.Unlockables.UnlockableLoader.Load(folder.Directory);
                    Shardfall.Content.Ladder.LadderLoader.Load(folder.Directory);
                    Shardfall.Content.Tuning.TuningLoader.Load(folder.Directory);
                }
            }
            catch (Exception e)
            {
                failures.Add($"{label}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            folder.Write(file, original);
        }
        _output.WriteLine($"{count} mutations, {passed} still valid; by kind: " +
                          string.Join(", ", Enum.GetValues<Mutation>().Select(k => $"{k} {kinds[(int)k]}")));
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        Assert.Empty(ContentGate.Check(folder.Directory));
    }

    private static (byte[] Bytes, string What) Mutate(byte[] original, Mutation kind, Random random)
    {
        switch (kind)
        {
            case Mutation.Truncate:
            {
                int at = random.Next(original.Length);
                return (original[..at], $"cut short at byte {at}");
            }
            case Mutation.RandomBytes:
            {
                var bytes = (byte[])original.Clone();
                int k = 1 + random.Next(8);
                for (int j = 0; j < k; j++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return (bytes, $"{k} random bytes");
            }
            case Mutation.InsertBytes:
            {
                int at = random.Next(original.Length + 1);
                var noise = new byte[1 + random.Next(16)];
                random.NextBytes(noise);
                return ([.. original[..at], .. noise, .. original[at..]], $"{noise.Length} random bytes inserted at byte {at}");
            }
            case Mutation.Empty:
                return ([], "an empty file");
        }

        var root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var nodes = new List<(JsonNode? Node, JsonNode Parent, string? Key, int Index)>();
        Collect(root, nodes);
        var objects = nodes.Where(x => x.Node is JsonObject { Count: > 0 }).Select(x => (JsonObject)x.Node!).Prepend((JsonObject)root).ToList();
        switch (kind)
        {
            case Mutation.DeleteField:
            {
                var obj = objects[random.Next(objects.Count)];
                var key = obj.ElementAt(random.Next(obj.Count)).Key;
                string at = obj.GetPath() + "." + key;
                obj.Remove(key);
                return (Encoding.UTF8.GetBytes(root.ToJsonString()), $"field {at} deleted");
            }
            case Mutation.DropItem:
            {
                // A vector one number short, a piece gone, a row of the table missing.
                var arrays = nodes.Where(x => x.Node is JsonArray { Count: > 0 }).Select(x => (JsonArray)x.Node!).ToList();
                if (arrays.Count == 0) goto case Mutation.DeleteField;
                var array = arrays[random.Next(arrays.Count)];
                int item = random.Next(array.Count);
                string at = $"{array.GetPath()}[{item}]";
                array.RemoveAt(item);
                return (Encoding.UTF8.GetBytes(root.ToJsonString()), $"item {at} dropped");
            }
            case Mutation.DuplicateField:
            {
                // Written by hand: the tree keeps one value per name, a designer's text need not.
                var obj = objects[random.Next(objects.Count)];
                var key = obj.ElementAt(random.Next(obj.Count)).Key;
                return (Encoding.UTF8.GetBytes(Serialize(root, obj, key, "", duplicate: true)), $"field {obj.GetPath()}.{key} given twice");
            }
        }

        // The rest replace one value, a number when the mutation is about numbers and the file has one.
        var values = kind is Mutation.ExtremeNumber or Mutation.AbsurdNumber ? nodes.Where(x => x.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList() : nodes;
        if (values.Count == 0) values = nodes;
        var target = values[random.Next(values.Count)];
        int depth = 70 + random.Next(200);
        string raw = kind switch
        {
            Mutation.ExtremeNumber => s_extremes[random.Next(s_extremes.Length)],
            Mutation.AbsurdNumber => s_absurd[random.Next(s_absurd.Length)],
            Mutation.ChangeType => s_otherTypes[random.Next(s_otherTypes.Length)],
            _ => new string('[', depth) + new string(']', depth),
        };
        string path = target.Node?.GetPath() ?? target.Parent.GetPath() + (target.Key != null ? "." + target.Key : $"[{target.Index}]");
        string description = kind == Mutation.DeepNesting ? $"{path} nested {depth} deep" : $"{path} set to {raw}";
        return (Encoding.UTF8.GetBytes(Serialize(root, target.Parent, target.Key ?? "", raw, duplicate: false, index: target.Index)), description);
    }

    private static void Collect(JsonNode node, List<(JsonNode?, JsonNode, string?, int)> into)
    {
        if (node is JsonObject o)
            foreach (var (key, value) in o)
            {
                into.Add((value, o, key, -1));
                if (value != null) Collect(value, into);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                into.Add((a[i], a, null, i));
                if (a[i] is { } item) Collect(item, into);
            }
    }

    /// <summary>
    /// Writes <paramref name="root"/> with one change at <paramref name="parent"/>: the member <paramref name="key"/>
    /// (or item <paramref name="index"/>) written as the raw text <paramref name="raw"/>, or written twice.
    /// </summary>
    private static string Serialize(JsonNode root, JsonNode parent, string key, string raw, bool duplicate, int index = -1)
    {
        var sb = new StringBuilder();
        Write(root);
        return sb.ToString();

        void Write(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o:
                    sb.Append('{');
                    bool first = true;
                    foreach (var (k, v) in o)
                    {
                        bool here = ReferenceEquals(o, parent) && index < 0 && k == key;
                        for (int times = here && duplicate ? 2 : 1; times > 0; times--)
                        {
                            if (!first) sb.Append(", ");
                            first = false;
                            sb.Append(JsonSerializer.Serialize(k)).Append(": ");
                            if (here && !duplicate) sb.Append(raw);
                            else Write(v);
                        }
                    }
                    sb.Append('}');
                    break;
                case JsonArray a:
                    sb.Append('[');
                    for (int i = 0; i < a.Count; i++)
                    {
                        if (i > 0) sb.Append(", ");
                        if (ReferenceEquals(a, parent) && i == index) sb.Append(raw);
                        else Write(a[i]);
                    }
                    sb.Append(']');
                    break;
                case null:
                    sb.Append("null");
                    break;
                default:
                    sb.Append(node.ToJsonString());
                    break;
            }
        }
    }
}
