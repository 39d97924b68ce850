/*
 * Turns the parsed look.json record into a settled GameLook, filling what the file leaves out from
 * the engine's and the game's defaults. Load drives it: read the record, convert environments,
 * convert cues, then read the sounds the merged cues name. The steps share one error list through
 * the checker, and the small converters return null for both an absent and a rejected value, so
 * callers fall back with ?? and checking goes on past a mistake. Such half-defaulted results do
 * not leave Load, which throws once the list holds anything. EnvironmentNames stands apart: it
 * reads just the names, without judging the rest of the file.
 */
using System.Numerics;
using System.Text.Json;
using Shardfall.Content.Loading;
using Shardfall.Content.Records;
using Shardfall.Game.Core;

namespace Shardfall.Content.Look;

/// <summary>
/// Reads and checks content/look.json and the sounds its cues name (content/sounds/NAME.wav). Every problem is
/// collected, each naming the file, the JSON path and what was expected, before the look is refused.
/// </summary>
public static class LookLoader
{
    public const string FileName = "look.json";

    /// <summary>Loads the look of <paramref name="contentDirectory"/> (the folder holding levels.json).</summary>
    /// <exception cref="ContentException">with every problem found.</exception>
    public static GameLook Load(string contentDirectory)
    {
        var file = ContentFile.In(contentDirectory, FileName);
        var errors = new List<string>();
        var record = file.ReadJson(ContentJsonContext.Default.LookFileRecord, errors);
        // Without a record there is nothing to walk, so reading problems are thrown here, while
        // content problems are gathered until the end.
        if (record == null) throw new ContentException(errors);

        var check = file.Checker(errors);
        var environments = Environments(record, check);
        var cues = Cues(record, check);
        // Sounds are read last and just when the list is still empty, because a rejected cue may
        // carry a malformed sound name. The empty dictionary used otherwise is not returned: the
        // next line throws in that case.
        var sounds = errors.Count == 0 ? SoundLoader.Load(contentDirectory, cues, errors) : new();
        if (errors.Count > 0) throw new ContentException(errors);
        return new GameLook(environments, cues, sounds);
    }

    /// <summary>Every problem of the look of <paramref name="contentDirectory"/>, or none.</summary>
    public static IReadOnlyList<string> Validate(string contentDirectory) => ContentFile.ErrorsOf(() => Load(contentDirectory));

    /// <summary>
    /// Converts each named environment, starting from EngineDefault. One with a bad value is still
    /// built and stored with the default in its place, so its other fields get checked in the same
    /// run; the recorded error keeps it from being used.
    /// </summary>
    private static Dictionary<string, EnvironmentLook> Environments(LookFileRecord record, ContentChecker check)
    {
        var result = new Dictionary<string, EnvironmentLook>(StringComparer.Ordinal);
        // Returning here also keeps the required-name loop below from touching a null dictionary.
        if (record.Environments == null) { check.Missing("$.environments"); return result; }
        foreach (var (name, env) in record.Environments)
        {
            string path = $"$.environments.{name}";
            if (env == null) { check.Error(path, "expected an environment object"); continue; }
            var d = EnvironmentLook.EngineDefault;
            // Here ?? covers two cases: the field was left out, or its converter reported an error
            // and returned null.
            var look = new EnvironmentLook(
                Colour(env.SkyTop, path + ".skyTop", check) ?? d.SkyTop,
                Colour(env.SkyBottom, path + ".skyBottom", check) ?? d.SkyBottom,
                env.Fog ?? d.Fog,
                Colour(env.FogColor, path + ".fogColor", check) ?? d.FogColor,
                env.FogStart ?? d.FogStart,
                env.FogEnd ?? d.FogEnd,
                Direction(env.LightDirection, path + ".lightDirection", check) ?? d.LightDirection,
                Colour(env.LightColor, path + ".lightColor", check) ?? d.LightColor,
                Colour(env.AmbientColor, path + ".ambientColor", check) ?? d.AmbientColor,
                env.ShadowStrength ?? d.ShadowStrength)
            {
                Palette = Palette(env.Palette, path + ".palette", check),
                TrackPattern = Pattern(env.TrackPattern, path + ".trackPattern", check),
                Grade = GradeOf(env.Grade, path + ".grade", check),
                Scenery = Scenery(env.Scenery, path + ".scenery", check),
            };
            // The limits are tested on the merged look, not on the raw fields, so a fogEnd given
            // alone is measured against the engine's fogStart. An equal start and end is refused
            // as well.
            if (check.Number(env.FogStart, path + ".fogStart", required: false) && look.FogStart < 0f)
                check.Error(path + ".fogStart", $"expected a distance of at least 0, got {look.FogStart}");
            if (check.Number(env.FogEnd, path + ".fogEnd", required: false) && look.FogEnd <= look.FogStart)
                check.Error(path + ".fogEnd", $"expected more than fogStart ({look.FogStart}), got {look.FogEnd}");
            if (check.Number(env.ShadowStrength, path + ".shadowStrength", required: false) && look.ShadowStrength is < 0f or > 1f)
                check.Error(path + ".shadowStrength", $"expected a number from 0 to 1, got {look.ShadowStrength}");
            result[name] = look;
        }
        // Looks in the record rather than in result, so a required environment written as null
        // gets its one error from the loop above and is not also called missing.
        foreach (var name in GameLook.RequiredEnvironments)
            if (!record.Environments.ContainsKey(name))
                check.Error("$.environments", $"missing environment '{name}' (the scenes use: {string.Join(", ", GameLook.RequiredEnvironments)})");
        return result;
    }

    /// <summary>
    /// The environment names look.json defines, for checking the files that name them; null when look.json
    /// cannot be read as JSON with an "environments" object (its own check reports that).
    /// </summary>
    public static IReadOnlyCollection<string>? EnvironmentNames(string contentDirectory)
    {
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            // Through the checked read like every other: a FIFO or a device here must not hang the catalogue's check.
            using var doc = JsonDocument.Parse(ContentPaths.ReadFile(contentDirectory, Path.Combine(contentDirectory, FileName)), options);
            // The root's kind is tested before TryGetProperty because that call throws
            // InvalidOperationException on anything but an object, and the catch below does not
            // cover that type.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("environments", out var envs) || envs.ValueKind != JsonValueKind.Object) return null;
            var names = new SortedSet<string>(StringComparer.Ordinal);
            // Names are taken whatever their value is, so an environment with errors inside still
            // counts as defined, and files naming it are not blamed for look.json's mistakes. The
            // ordinal set drops duplicates and gives a stable order.
            foreach (var p in envs.EnumerateObject()) names.Add(p.Name);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Holds just the colours the file overrides. A null palette gives an empty dictionary, and a
    /// name or colour that fails its check is left out after being reported.
    /// </summary>
    private static Dictionary<string, Vector4> Palette(Dictionary<string, float[]?>? palette, string path, ContentChecker check)
    {
        var result = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        if (palette == null) return result;
        foreach (var (name, value) in palette)
        {
            string at = $"{path}.{name}";
            if (!CoursePalette.Colors.ContainsKey(name)) { check.Error(at, $"unknown course colour '{name}' (expected one of: {CoursePalette.Names})"); continue; }
            if (value == null) { check.Error(at, "expected a colour [r, g, b]"); continue; }
            if (Colour(value, at, check) is { } c) result[name] = c;
        }
        return result;
    }

    /// <summary>
    /// A missing pattern object means no pattern, but once the object is there its tile is
    /// required. The 0 used for an absent tile only lets the record be built.
    /// </summary>
    private static TrackPattern Pattern(TrackPatternRecord? p, string path, ContentChecker check)
    {
        if (p == null) return TrackPattern.None;
        check.Range(p.Tile, path + ".tile", 0.25f, 50f, required: true);
        check.Range(p.Strength, path + ".strength", 0f, 0.5f, required: false);
        check.Range(p.TrimWidth, path + ".trimWidth", 0f, 0.25f, required: false);
        return new TrackPattern(p.Tile ?? 0f, p.Strength ?? 0.06f, Colour(p.Trim, path + ".trim", check) ?? Vector4.One, p.TrimWidth ?? 0f);
    }

    /// <summary>
    /// The fallbacks equal Grade.Neutral, so a grade that sets just contrast leaves saturation,
    /// tint and vignette without effect.
    /// </summary>
    private static Grade GradeOf(GradeRecord? g, string path, ContentChecker check)
    {
        if (g == null) return Grade.Neutral;
        check.Range(g.Saturation, path + ".saturation", 0f, 2f, required: false);
        check.Range(g.Contrast, path + ".contrast", 0.5f, 2f, required: false);
        check.Range(g.Vignette, path + ".vignette", 0f, 1f, required: false);
        return new Grade(g.Saturation ?? 1f, g.Contrast ?? 1f, Colour(g.Tint, path + ".tint", check) ?? Vector4.One, g.Vignette ?? 0f);
    }

    /// <summary>Pieces per 100 m of course above this would only cost frame time, not read as more.</summary>
    public const float MaxDensity = 200f;

    /// <summary>
    /// Converts the layers in file order, which the result keeps because it is the drawing order.
    /// Error paths carry the index, as in $.environments.day.scenery[2].kind.
    /// </summary>
    private static List<SceneryLayer> Scenery(List<SceneryLayerRecord?>? layers, string path, ContentChecker check)
    {
        var result = new List<SceneryLayer>();
        if (layers == null) return result;
        for (int i = 0; i < layers.Count; i++)
        {
            string at = $"{path}[{i}]";
            var l = layers[i];
            if (l == null) { check.Error(at, "expected a scenery layer object"); continue; }
            // Goes false when the kind, colours, accents or size cannot be used, and the layer is
            // then not added. A density or level out of range leaves it true, since the recorded
            // error already makes Load refuse the look.
            bool ok = true;
            SceneryKind kind = default;
            if (l.Kind == null) { check.Missing(at + ".kind"); ok = false; }
            else if (!TryKind(l.Kind, out kind))
            {
                check.Error(at + ".kind", $"unknown scenery kind '{l.Kind}' (expected one of: {string.Join(", ", Enum.GetNames<SceneryKind>().Select(Camel))})");
                ok = false;
            }
            // Colours gives null for a required list that is empty or has a bad entry, having
            // reported why. An optional list comes back non-null.
            var colors = Colours(l.Colors, at + ".colors", check, required: true);
            var accents = Colours(l.Accents, at + ".accents", check, required: false) ?? [];
            if (colors == null) ok = false;
            // The three kinds form a single pattern, so the accent count is tested for each of
            // them. Testing ok first avoids an accent complaint when the kind is unknown, as kind
            // then holds the enum's default.
            if (ok && kind is SceneryKind.Trees or SceneryKind.Pines or SceneryKind.Buildings && accents.Count == 0)
            {
                check.Error(at + ".accents", kind == SceneryKind.Buildings
                    ? "expected at least one accent colour (the roofs; a second one lights the windows)"
                    : "expected at least one accent colour (the trunks)");
                ok = false;
            }
            check.Range(l.Density, at + ".density", 0f, MaxDensity, required: false);
            // A layer without a size keeps the factor 1 at both ends, the kind's own size.
            float min = 1f, max = 1f;
            if (l.Size != null)
            {
                // The length test must come first because the others index the array. [0.8, 1.4]
                // and [2, 2] pass, while [1.4, 0.8] fails for its order and [0, 1] for its zero
                // minimum.
                if (l.Size.Length != 2 || !float.IsFinite(l.Size[0]) || !float.IsFinite(l.Size[1]) || l.Size[0] <= 0f || l.Size[1] < l.Size[0] || l.Size[1] > 10f)
                {
                    check.Error(at + ".size", $"expected [min, max] with 0 < min <= max <= 10, got [{string.Join(", ", l.Size)}]");
                    ok = false;
                }
                else (min, max) = (l.Size[0], l.Size[1]);
            }
            check.Range(l.Level, at + ".level", -20f, 20f, required: false);
            if (ok) result.Add(new SceneryLayer(kind, colors!, accents, l.Density ?? 10f, min, max, l.Level ?? 0f));
        }
        return result;
    }

    /// <summary>
    /// Lowers just the first letter, so Ground becomes ground. The error text and TryKind both go
    /// through it, which keeps the listed names the same as the accepted ones.
    /// </summary>
    private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    /// <summary>
    /// Compares with the camelCase names instead of parsing the enum, so "trees" matches but
    /// "Trees" and a number in text such as "4" do not.
    /// </summary>
    private static bool TryKind(string text, out SceneryKind kind)
    {
        foreach (var k in Enum.GetValues<SceneryKind>())
            if (string.Equals(Camel(k.ToString()), text, StringComparison.Ordinal)) { kind = k; return true; }
        kind = default;
        return false;
    }

    private static List<Vector4>? Colours(List<float[]?>? values, string path, ContentChecker check, bool required)
    {
        var result = new List<Vector4>();
        if (values == null || values.Count == 0)
        {
            if (required) { check.Error(path, "expected at least one colour [r, g, b]"); return null; }
            return result;
        }
        bool ok = true;
        for (int i = 0; i < values.Count; i++)
        {
            if (values[i] == null) { check.Error($"{path}[{i}]", "expected a colour [r, g, b]"); ok = false; continue; }
            if (Colour(values[i], $"{path}[{i}]", check) is { } c) result.Add(c);
            else ok = false;
        }
        // A bad entry voids a required list, while an optional one returns the entries that
        // passed; in both cases the error is already recorded.
        return ok ? result : required ? null : result;
    }

    /// <summary>
    /// Starts from a copy of the built-in cues and lays the file's values over it, so cues the file
    /// does not mention stay as shipped. The set of names cannot grow, because an unknown one is an
    /// error.
    /// </summary>
    private static Dictionary<string, FeedbackCue> Cues(LookFileRecord record, ContentChecker check)
    {
        var result = new Dictionary<string, FeedbackCue>(FeedbackCues.BuiltIn, StringComparer.Ordinal);
        if (record.Feedback == null) return result;
        foreach (var (name, cue) in record.Feedback)
        {
            string path = $"$.feedback.{name}";
            if (!FeedbackCues.BuiltIn.TryGetValue(name, out var shipped))
            {
                check.Error(path, $"unknown feedback cue '{name}' (expected one of: {string.Join(", ", FeedbackCues.Names)})");
                continue;
            }
            if (cue == null) { check.Error(path, "expected a cue object"); continue; }
            // The with expression copies the shipped cue, leaving BuiltIn unchanged. A field
            // written as null reads the same as one left out and keeps the shipped value.
            var merged = shipped with
            {
                Sound = cue.Sound ?? shipped.Sound,
                Volume = cue.Volume ?? shipped.Volume,
                PitchMin = cue.PitchMin ?? shipped.PitchMin,
                PitchMax = cue.PitchMax ?? shipped.PitchMax,
                Shake = cue.Shake ?? shipped.Shake,
                ShakeSeconds = cue.ShakeSeconds ?? shipped.ShakeSeconds,
                Punch = cue.Punch ?? shipped.Punch,
                PunchSeconds = cue.PunchSeconds ?? shipped.PunchSeconds,
                Flash = Colour(cue.Flash, path + ".flash", check) ?? shipped.Flash,
                FlashSeconds = cue.FlashSeconds ?? shipped.FlashSeconds,
            };
            if (cue.Sound != null && !SoundLoader.IsSoundName(cue.Sound))
                check.Error(path + ".sound", $"expected a sound name of lower-case letters, digits and '_' (a file content/sounds/NAME.wav), got '{cue.Sound}'");
            Range(cue.Volume, merged.Volume, 0f, 1f, path + ".volume", check);
            Range(cue.PitchMin, merged.PitchMin, 0.25f, 4f, path + ".pitchMin", check);
            Range(cue.PitchMax, merged.PitchMax, 0.25f, 4f, path + ".pitchMax", check);
            // Compares the merged pair, as the file may set one end only: a pitchMin of 2 over a
            // shipped pitchMax of 1.5 would be reported, at pitchMax. When the file sets neither,
            // the shipped pair is not judged.
            if ((cue.PitchMin != null || cue.PitchMax != null) && merged.PitchMax < merged.PitchMin)
                check.Error(path + ".pitchMax", $"expected at least pitchMin ({merged.PitchMin}), got {merged.PitchMax}");
            Range(cue.Shake, merged.Shake, 0f, 2f, path + ".shake", check);
            Range(cue.Punch, merged.Punch, 0f, 1f, path + ".punch", check);
            Range(cue.ShakeSeconds, merged.ShakeSeconds, 0.01f, 5f, path + ".shakeSeconds", check);
            Range(cue.PunchSeconds, merged.PunchSeconds, 0.01f, 5f, path + ".punchSeconds", check);
            Range(cue.FlashSeconds, merged.FlashSeconds, 0.01f, 5f, path + ".flashSeconds", check);
            result[name] = merged;
        }
        return result;
    }

    /// <summary>
    /// Tests a merged cue value, but just when the file gave one, so shipped values are not held to
    /// these limits. Both bounds are allowed.
    /// </summary>
    private static void Range(float? given, float value, float min, float max, string path, ContentChecker check)
    {
        if (!check.Number(given, path, required: false) || given == null) return;
        if (value < min || value > max) check.Error(path, $"expected a number from {min} to {max}, got {value}");
    }

    /// <summary>[r, g, b] or [r, g, b, a], each from 0 to 1 (alpha 1 when left out).</summary>
    private static Vector4? Colour(float[]? value, string path, ContentChecker check)
    {
        // Null in gives null out with no error, which is how an optional colour falls through to
        // the caller's default.
        if (value == null) return null;
        if (value.Length is not (3 or 4)) { check.Error(path, $"expected a colour [r, g, b] or [r, g, b, a], got {value.Length} numbers"); return null; }
        // Stops at the first bad component, so a colour yields at most one error: [2, 0, 5] is
        // reported at index 0. The finite test is needed because NaN would pass both comparisons.
        for (int i = 0; i < value.Length; i++)
            if (!float.IsFinite(value[i]) || value[i] < 0f || value[i] > 1f)
            {
                check.Error($"{path}[{i}]", $"expected a number from 0 to 1, got {value[i]}");
                return null;
            }
        return new Vector4(value[0], value[1], value[2], value.Length == 4 ? value[3] : 1f);
    }

    /// <summary>
    /// Returns a unit vector, so [0, -2, 0] becomes (0, -1, 0), or null when the value is absent or
    /// was reported as wrong.
    /// </summary>
    private static Vector3? Direction(float[]? value, string path, ContentChecker check)
    {
        if (value == null || !check.Vector(value, path, required: false)) return null;
        var v = new Vector3(value[0], value[1], value[2]);
        // The limit is on the squared length, so vectors shorter than 0.001 are refused.
        // Normalizing a zero vector would divide by zero and give NaN components.
        if (v.LengthSquared() < 1e-6f) { check.Error(path, "expected a direction, got a zero vector"); return null; }
        return Vector3.Normalize(v);
    }
}
