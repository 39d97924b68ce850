/*
 * Run draws seeded save files from Generate, gives each its own folder under a fresh temp root and
 * has Check load it, then does the same with the ghost files of GhostForm. Expected works out from
 * the bytes alone what a load should yield, and Check holds the store to that over two starts in
 * the same folder. One Random serves all the drawing of saves, so a change in the number or order
 * of draws alters the later files of a seed.
 */
using System.Text;
using System.Text.Json;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;

namespace Shardfall.Soak;

/// <summary>
/// Damaged and hostile save files, made from a seed, and the check that loading each one ends in defaults or
/// in exactly the entries the file really holds, with the original kept aside whenever anything was dropped.
/// </summary>
public static class SaveFuzz
{
    /// <summary>The game's own keys, so the values that reach the game are the ones it reads.</summary>
    public static readonly string[] GameKeys =
        ["LevelNumber", "LevelIndex", "Currency", "StartEvolution", "Health", "ImpactResistance", "Damage", "HighScoreValue", "MaxEvolution"];

    /// <summary>
    /// To get file 57 again, run Generate from the start with the same seed: each file uses up
    /// draws that the next ones depend on.
    /// </summary>
    public sealed record Case(int Number, string Kind, byte[] Bytes);

    /// <summary>
    /// Count covers the saves only, while Failures holds the texts of saves and ghosts. A failed
    /// save is in none of Defaults, Partial and Clean, so these can add up to less than Count.
    /// </summary>
    public sealed record Figures(int Count, int Defaults, int Partial, int Clean, IReadOnlyDictionary<string, int> Kinds, double Seconds, IReadOnlyList<string> Failures,
        int Ghosts = 0, int GhostsSound = 0)
    {
        public bool Ok => Failures.Count == 0;

        public override string ToString() =>
            $"saves-fuzz: {Count} files, {Failures.Count} failed; loaded as defaults {Defaults}, with bad entries dropped {Partial}, " +
            $"whole {Clean}; {Ghosts} ghost files, {GhostsSound} sound, {Ghosts - GhostsSound} set aside; in {Seconds:0.0} s; kinds: {string.Join(", ", Kinds.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key} {k.Value}"))}";
    }

    /// <summary>
    /// A name's position is its case number in Make, so both must keep the same order. The
    /// oversized kind must stay last: Generate leaves the last index out of its even draw, and Make
    /// builds it in the default branch.
    /// </summary>
    private static readonly string[] Kinds =
        ["truncated", "garbage", "flipped bytes", "huge numbers", "negative values", "wrong types", "empty", "deeply nested", "byte-order mark", "extreme game values", "odd keys", "oversized"];

    public static IEnumerable<Case> Generate(int count, int seed)
    {
        var r = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Oversized files are slow to write: one in fifty is plenty.
            int kind = r.Next(Kinds.Length - 1);
            if (r.Next(50) == 0) kind = Kinds.Length - 1;
            yield return new Case(i, Kinds[kind], Make(kind, r));
        }
    }

    private static string GoodFile(Random r, int entries = 9)
    {
        var sb = new StringBuilder("{\n  \"version\": 1,\n  \"values\": {");
        for (int i = 0; i < entries; i++)
            sb.Append(i == 0 ? "" : ",").Append("\n    \"").Append(GameKeys[i % GameKeys.Length]).Append(i >= GameKeys.Length ? i.ToString() : "").Append("\": ").Append(r.Next(-5, 2000));
        return sb.Append("\n  }\n}").ToString();
    }

    private static string Values(params string[] entries) => "{\"version\":1,\"values\":{" + string.Join(",", entries) + "}}";

    private static string Key(Random r) => GameKeys[r.Next(GameKeys.Length)];

    private static byte[] Make(int kind, Random r)
    {
        switch (kind)
        {
            case 0: // truncated
            {
                byte[] good = Encoding.UTF8.GetBytes(GoodFile(r));
                // The cut length runs from 0 to one less than the whole, so at least the closing
                // brace is gone and no result is complete JSON.
                return good[..r.Next(good.Length)];
            }
            case 1: // garbage
            {
                var b = new byte[r.Next(1, 600)];
                r.NextBytes(b);
                return b;
            }
            case 2: // flipped bytes
            {
                byte[] b = Encoding.UTF8.GetBytes(GoodFile(r));
                // Hits may fall on the same byte or write the value already there, and one on a
                // digit can leave valid JSON with another number, so this kind can also end as
                // clean.
                for (int n = r.Next(1, 6); n > 0; n--) b[r.Next(b.Length)] = (byte)r.Next(256);
                return b;
            }
            case 3: // huge numbers
            {
                // None of these reads as an Int32: eight are out of range, and TryGetInt32 refuses
                // 1E9 and 2147483647.0 for their exponent and fraction, though the values would
                // fit.
                string[] huge = ["2147483648", "-2147483649", "99999999999999999999999999", "1e400", "-1e400", "1.7976931348623157e308", "4294967296", "9223372036854775808", "1E9", "2147483647.0"];
                return Encoding.UTF8.GetBytes(Values($"\"{Key(r)}\":{huge[r.Next(huge.Length)]}", $"\"Currency\":{r.Next()}", $"\"{Key(r)}\":{huge[r.Next(huge.Length)]}"));
            }
            case 4: // negative values
            {
                // The minus applies before the integer division, which cuts toward zero: -250000 /
                // 100000 gives -2, and -99999 / 100000 gives 0.
                var entries = GameKeys.Select(k => $"\"{k}\":{-r.Next(1, int.MaxValue) / (r.Next(2) == 0 ? 1 : 100000)}").ToArray();
                return Encoding.UTF8.GetBytes(Values(entries));
            }
            case 5: // wrong JSON types
            {
                // All the strings are built before one is picked, so five keys are drawn whichever
                // file is used. In the first two, the fixed last entry stays good even if a drawn
                // key repeats its name, as the last duplicate wins.
                string[] files =
                [
                    Values($"\"{Key(r)}\":\"12\"", $"\"{Key(r)}\":true", $"\"{Key(r)}\":null", "\"LevelIndex\":3"),
                    Values($"\"{Key(r)}\":[1,2]", $"\"{Key(r)}\":{{\"x\":1}}", "\"Currency\":5"),
                    "{\"version\":\"1\",\"values\":{\"Currency\":5}}",
                    "{\"version\":1.0,\"values\":{\"Currency\":5}}",
                    "{\"version\":1,\"values\":[[\"Currency\",5]]}",
                    "{\"version\":1,\"values\":\"Currency=5\"}",
                    "{\"version\":1,\"values\":null}",
                    "{\"version\":true,\"values\":{}}",
                    "[{\"version\":1,\"values\":{\"Currency\":5}}]",
                    "\"prefs\"", "42", "true", "null",
                ];
                return Encoding.UTF8.GetBytes(files[r.Next(files.Length)]);
            }
            case 6: // empty
            {
                string[] blanks = ["", " ", "\n\n", "\t \r\n", "{}", "\0"];
                return Encoding.UTF8.GetBytes(blanks[r.Next(blanks.Length)]);
            }
            case 7: // deeply nested
            {
                // JsonDocument refuses more than 64 levels by default, and Values adds two of its
                // own. A wrapped nest of 10 therefore costs at most its own entry and Currency
                // stays 7, while one of 1000 makes the whole file unusable. A bare nest is
                // unusable at any depth, having no version.
                int depth = r.Next(2, 3000);
                string open = r.Next(2) == 0 ? "[" : "{\"a\":";
                string close = open == "[" ? "]" : "}";
                string nest = string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth));
                return Encoding.UTF8.GetBytes(r.Next(2) == 0 ? Values($"\"{Key(r)}\":{nest}", "\"Currency\":7") : nest);
            }
            case 8: // byte-order marks
            {
                string text = GoodFile(r);
                // Expected strips one UTF-8 mark, so the first form is a sound file. The last
                // still has a mark in front of the JSON, and the two UTF-16 forms do not parse as
                // UTF-8, so these three are unusable.
                return r.Next(4) switch
                {
                    0 => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)],
                    1 => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(text)],
                    2 => [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(text)],
                    _ => [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)],
                };
            }
            case 9: // extreme values the game must cope with: valid 32-bit numbers, far outside what it writes
            {
                int[] extremes = [int.MaxValue, int.MinValue, 0, -1, 1_000_000_000, 999_999];
                // All six numbers fit an Int32 and the keys are distinct, so every entry must
                // survive the load.
                return Encoding.UTF8.GetBytes(Values(GameKeys.Select(k => $"\"{k}\":{extremes[r.Next(extremes.Length)]}").ToArray()));
            }
            case 10: // odd keys: duplicates, empty, unicode, very long, many
            {
                // The empty name counts as a dropped entry. The shuffle below decides whether
                // Currency 1 or 2 comes last, and the last one is the value expected.
                var entries = new List<string> { "\"Currency\":1", "\"Currency\":2", "\"\":3", "\"Ünï\\u0000\\\"q\":4", $"\"{new string('k', r.Next(1, 5000))}\":5" };
                for (int n = r.Next(0, 3000); n > 0; n--) entries.Add($"\"key{n}\":{n}");
                return Encoding.UTF8.GetBytes(Values(entries.OrderBy(_ => r.Next()).ToArray()));
            }
            default: // oversized
            {
                // The padding alone is as long as the limit, so the JSON around it takes the file
                // over. Currency is good, which would show up a reader that ignored the size.
                var b = Encoding.UTF8.GetBytes(Values("\"Currency\":5", $"\"pad\":\"{new string(' ', PreferenceStore.MaxFileBytes)}\""));
                return b;
            }
        }
    }

    /// <summary>
    /// What a careful reader finds in the file, worked out with <see cref="JsonDocument"/> rather than the
    /// store's own reader: null when the file as a whole is unusable, otherwise the good entries and whether
    /// anything was dropped.
    /// </summary>
    public static (SortedDictionary<string, int>? Entries, bool Dropped) Expected(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        // The mark is skipped for parsing only: the size limit below is measured on all the bytes,
        // mark included.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        if (bytes.Length > PreferenceStore.MaxFileBytes) return (null, false);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, false);
            JsonElement? version = null, values = null;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name == "version") version = p.Value;
                else if (p.Name == "values") values = p.Value;
            }
            // A missing version is null and fails the pattern as a wrong type does. 1.0 is a JSON
            // number, but TryGetInt32 refuses it.
            if (version is not { ValueKind: JsonValueKind.Number } v || !v.TryGetInt32(out int n) || n != PreferenceStore.FormatVersion) return (null, false);
            if (values is not { ValueKind: JsonValueKind.Object } map) return (null, false);
            // Duplicates are settled before values are judged: in "Currency":5 followed by
            // "Currency":"x" the last wins and is then dropped, and the 5 does not come back.
            var last = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in map.EnumerateObject()) last[p.Name] = p.Value;
            // The ordinal order is part of the result, because Check compares the entries in
            // sequence.
            var good = new SortedDictionary<string, int>(StringComparer.Ordinal);
            bool dropped = false;
            foreach (var (k, e) in last)
            {
                if (k.Length > 0 && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int x)) good[k] = x;
                else dropped = true;
            }
            return (good, dropped);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Malformed JSON throws JsonException. Reading a name that is not valid text throws
            // InvalidOperationException, so one such name makes the whole file unusable.
            return (null, false);
        }
    }

    /// <summary>Loads one file as a start of the game would, then checks the outcome; null when all is well.</summary>
    public static string? Check(Case c, string dir, out string outcome)
    {
        // This stands on each early return below; the real outcome is set only after the last
        // check has passed.
        outcome = "failed";
        Directory.CreateDirectory(dir);
        string prefs = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllBytes(prefs, c.Bytes);
        var (expected, dropped) = Expected(c.Bytes);
        var want = expected ?? new SortedDictionary<string, int>(StringComparer.Ordinal);
        try
        {
            IReadOnlyList<KeyValuePair<string, int>> got;
            string? aside;
            // The first host is disposed before the files it left are examined and the second
            // start opens the same folder.
            using (var host = new HeadlessHost(logger: Quiet.Logger()))
            {
                host.Runtime.RethrowExceptions = true;
                var store = PreferenceStore.Open(host.Runtime, dir);
                got = store.Entries();
                aside = store.MovedAsidePath;
                host.Step();
            }
            if (!got.SequenceEqual(want)) return $"#{c.Number} ({c.Kind}): loaded {Show(got)}, the file holds {(expected == null ? "nothing usable" : Show(want))}";
            bool shouldSetAside = expected == null || dropped;
            // Both directions fail: a damaged file without a copy, and a copy made although
            // nothing was lost.
            if (shouldSetAside != (aside != null)) return $"#{c.Number} ({c.Kind}): {(aside == null ? "the damaged file was not kept aside" : "a sound file was moved aside")}";
            if (aside != null && !File.ReadAllBytes(aside).AsSpan().SequenceEqual(c.Bytes)) return $"#{c.Number} ({c.Kind}): the file kept aside is not the original";

            // The next start reads the rewritten file without a complaint and finds the same.
            using var next = new HeadlessHost(logger: Quiet.Logger());
            var again = PreferenceStore.Open(next.Runtime, dir);
            // Quiet.Logger makes a new logger on each call, so these counts belong to the second
            // start alone. A single warning fails the case.
            if (!again.Entries().SequenceEqual(want) || next.Runtime.Logger.ErrorCount + next.Runtime.Logger.WarningCount > 0)
                return $"#{c.Number} ({c.Kind}): the next start found {Show(again.Entries())} with {next.Runtime.Logger.ErrorCount + next.Runtime.Logger.WarningCount} complaints";
            // A valid file with no entries at all is clean, while one whose entries were all
            // dropped is partial, not defaults.
            outcome = expected == null ? "defaults" : dropped ? "partial" : "clean";
            return null;
        }
        catch (Exception e)
        {
            return $"#{c.Number} ({c.Kind}): loading threw {e.GetType().Name}: {e.Message}";
        }
    }

    private static string Show(IEnumerable<KeyValuePair<string, int>> entries)
    {
        var list = entries.Take(6).Select(e => $"{(e.Key.Length > 20 ? e.Key[..20] + "…" : e.Key)}={e.Value}").ToList();
        return "{" + string.Join(", ", list) + (entries.Count() > 6 ? ", …" : "") + "}";
    }

    /// <summary>Loads <paramref name="count"/> damaged saves and as many damaged ghost files (<see cref="GhostForm"/>).</summary>
    public static Figures Run(int count, int seed)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string root = Path.Combine(Path.GetTempPath(), "shardfall-saves-fuzz-" + Guid.NewGuid().ToString("N"));
        var failures = new List<string>();
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);
        int defaults = 0, partial = 0, clean = 0, ghosts = 0, ghostsSound = 0;
        try
        {
            foreach (var c in Generate(count, seed))
            {
                kinds[c.Kind] = kinds.GetValueOrDefault(c.Kind) + 1;
                string? failure = Check(c, Path.Combine(root, c.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)), out string outcome);
                if (failure != null) failures.Add(failure);
                else if (outcome == "defaults") defaults++;
                else if (outcome == "partial") partial++;
                else clean++;
            }
            foreach (var c in GhostForm.Generate(count, seed))
            {
                kinds["ghost " + c.Kind] = kinds.GetValueOrDefault("ghost " + c.Kind) + 1;
                string? failure = GhostForm.CheckCase(c, Path.Combine(root, "ghost-" + c.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)), out bool sound);
                if (failure != null) failures.Add(failure);
                ghosts++;
                if (sound) ghostsSound++;
            }
        }
        finally
        {
            // With a count of 0 the root may not exist; Delete then throws
            // DirectoryNotFoundException, which is an IOException and is swallowed here.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        return new Figures(count, defaults, partial, clean, kinds, clock.Elapsed.TotalSeconds, failures, ghosts, ghostsSound);
    }
}
