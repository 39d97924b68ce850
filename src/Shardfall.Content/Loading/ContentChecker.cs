using Shardfall.Game.Core;

namespace Shardfall.Content.Loading;

/// <summary>Collects validation errors of one file, each as "file: $.path: what was expected".</summary>
internal sealed class ContentChecker
{
    private readonly List<string> _errors;

    public ContentChecker(string file, List<string> errors)
    {
        File = file;
        _errors = errors;
    }

    /// <summary>The file as the designer knows it, e.g. "content/levels.json".</summary>
    public string File { get; }

    public void Error(string path, string message) => _errors.Add($"{File}: {path}: {message}");

    public bool Number(float? value, string path, bool required)
    {
        if (value is not { } v)
        {
            if (required) Missing(path);
            return !required;
        }
        if (!float.IsFinite(v)) { Error(path, $"expected a finite number, got {v}"); return false; }
        return true;
    }

    public void Positive(float? value, string path, bool required)
    {
        if (!Number(value, path, required) || value is not { } v) return;
        if (v <= 0f) Error(path, $"expected a positive number, got {v}");
    }

    /// <summary>A number of 0 or more (a time, a distance, a multiplier).</summary>
    public void NotNegative(float? value, string path, bool required)
    {
        if (!Number(value, path, required) || value is not { } v) return;
        if (v < 0f) Error(path, $"expected a number of 0 or more, got {v}");
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>]; <paramref name="what"/> names it ("degrees").</summary>
    public void Range(float? value, string path, float min, float max, bool required, string what = "a number")
    {
        if (!Number(value, path, required) || value is not { } v) return;
        if (v < min || v > max) Error(path, $"expected {what} from {min} to {max}, got {v}");
    }

    /// <summary>An [x, y, z] of finite numbers.</summary>
    public bool Vector(float[]? value, string path, bool required)
    {
        if (value == null)
        {
            if (required) Missing(path);
            return !required;
        }
        if (value.Length != 3) { Error(path, $"expected [x, y, z], got {value.Length} numbers"); return false; }
        bool ok = true;
        for (int i = 0; i < 3; i++)
            if (!float.IsFinite(value[i])) { Error($"{path}[{i}]", $"expected a finite number, got {value[i]}"); ok = false; }
        return ok;
    }

    /// <summary>An [x, y, z] of positive finite numbers (a box's full extent).</summary>
    public void Size(float[]? value, string path)
    {
        if (!Vector(value, path, required: true) || value == null) return;
        for (int i = 0; i < 3; i++)
            if (value[i] <= 0f) Error($"{path}[{i}]", $"expected a positive size, got {value[i]}");
    }

    public void Tag(string? tag, string path)
    {
        if (tag == null || tag == Shardfall.Engine.Scenes.GameObject.UntaggedTag) return;
        foreach (var t in TagsAndLayers.AllTags)
            if (string.Equals(t, tag, StringComparison.Ordinal)) return;
        Error(path, $"unknown tag '{tag}' (expected Untagged or one of: {string.Join(", ", TagsAndLayers.AllTags)})");
    }

    public void Color(string? color, string path)
    {
        if (color == null || CoursePalette.TryParse(color, out _)) return;
        Error(path, $"unknown colour '{color}' (expected #rrggbb or one of: {CoursePalette.Names})");
    }

    public void Missing(string path)
    {
        int dot = path.LastIndexOf('.');
        Error(path, $"missing required field '{path[(dot + 1)..]}'");
    }
}
