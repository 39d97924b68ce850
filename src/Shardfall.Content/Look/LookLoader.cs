using System.Numerics;
using System.Text.Json;
using Shardfall.Content.Loading;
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
        string root = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDirectory)));
        string file = $"{root}/{FileName}";
        var errors = new List<string>();
        LookFileRecord? record = null;
        try
        {
            record = JsonSerializer.Deserialize(ContentPaths.ReadFile(contentDirectory, Path.Combine(contentDirectory, FileName)), LookJsonContext.Default.LookFileRecord);
            if (record == null) errors.Add($"{file}: $: expected an object, got null");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            errors.Add($"{file}: file not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{file}: cannot be read: {e.Message}");
        }
        catch (JsonException e)
        {
            errors.Add(ContentLoader.Describe(file, e));
        }
        if (record == null) throw new ContentException(errors);

        var check = new ContentChecker(file, errors);
        var environments = Environments(record, check);
        var cues = Cues(record, check);
        var sounds = errors.Count == 0 ? SoundLoader.Load(contentDirectory, root, cues, errors) : new();
        if (errors.Count > 0) throw new ContentException(errors);
        return new GameLook(environments, cues, sounds);
    }

    /// <summary>Every problem of the look of <paramref name="contentDirectory"/>, or none.</summary>
    public static IReadOnlyList<string> Validate(string contentDirectory)
    {
        try
        {
            Load(contentDirectory);
            return [];
        }
        catch (ContentException e)
        {
            return e.Errors;
        }
    }

    private static Dictionary<string, EnvironmentLook> Environments(LookFileRecord record, ContentChecker check)
    {
        var result = new Dictionary<string, EnvironmentLook>(StringComparer.Ordinal);
        if (record.Environments == null) { check.Missing("$.environments"); return result; }
        foreach (var (name, env) in record.Environments)
        {
            string path = $"$.environments.{name}";
            if (env == null) { check.Error(path, "expected an environment object"); continue; }
            var d = EnvironmentLook.EngineDefault;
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
                env.ShadowStrength ?? d.ShadowStrength);
            if (check.Number(env.FogStart, path + ".fogStart", required: false) && look.FogStart < 0f)
                check.Error(path + ".fogStart", $"expected a distance of at least 0, got {look.FogStart}");
            if (check.Number(env.FogEnd, path + ".fogEnd", required: false) && look.FogEnd <= look.FogStart)
                check.Error(path + ".fogEnd", $"expected more than fogStart ({look.FogStart}), got {look.FogEnd}");
            if (check.Number(env.ShadowStrength, path + ".shadowStrength", required: false) && look.ShadowStrength is < 0f or > 1f)
                check.Error(path + ".shadowStrength", $"expected a number from 0 to 1, got {look.ShadowStrength}");
            result[name] = look;
        }
        foreach (var name in GameLook.RequiredEnvironments)
            if (!record.Environments.ContainsKey(name))
                check.Error("$.environments", $"missing environment '{name}' (the scenes use: {string.Join(", ", GameLook.RequiredEnvironments)})");
        return result;
    }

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

    private static void Range(float? given, float value, float min, float max, string path, ContentChecker check)
    {
        if (!check.Number(given, path, required: false) || given == null) return;
        if (value < min || value > max) check.Error(path, $"expected a number from {min} to {max}, got {value}");
    }

    /// <summary>[r, g, b] or [r, g, b, a], each from 0 to 1 (alpha 1 when left out).</summary>
    private static Vector4? Colour(float[]? value, string path, ContentChecker check)
    {
        if (value == null) return null;
        if (value.Length is not (3 or 4)) { check.Error(path, $"expected a colour [r, g, b] or [r, g, b, a], got {value.Length} numbers"); return null; }
        for (int i = 0; i < value.Length; i++)
            if (!float.IsFinite(value[i]) || value[i] < 0f || value[i] > 1f)
            {
                check.Error($"{path}[{i}]", $"expected a number from 0 to 1, got {value[i]}");
                return null;
            }
        return new Vector4(value[0], value[1], value[2], value.Length == 4 ? value[3] : 1f);
    }

    private static Vector3? Direction(float[]? value, string path, ContentChecker check)
    {
        if (value == null || !check.Vector(value, path, required: false)) return null;
        var v = new Vector3(value[0], value[1], value[2]);
        if (v.LengthSquared() < 1e-6f) { check.Error(path, "expected a direction, got a zero vector"); return null; }
        return Vector3.Normalize(v);
    }
}
