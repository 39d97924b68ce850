using Shardfall.Game.Core;

namespace Shardfall.Content.Loading;

/// <summary>
/// Collects validation errors of one file, each as "file: $.path: what was expected". Every number is held
/// within what the game can build: a piece size of 1e20 once passed here and stopped the physics world with
/// "bounding box is too large" mid-level, so positions, sizes and plain numbers all have a ceiling, and each
/// error says why.
/// </summary>
internal sealed class ContentChecker
{
    /// <summary>How far from its segment's origin a piece may stand, in metres, on any axis.</summary>
    public const float MaxCoordinate = 1000f;
    /// <summary>The largest size, length, width or other positive amount of a piece (metres, seconds, speeds).</summary>
    public const float MaxExtent = 1000f;
    /// <summary>The largest magnitude of any other number (a gate's value, an angle, a multiplier).</summary>
    public const float MaxNumber = 100_000f;

    private const string CoordinateReason = "a piece further out than that is beyond the course the physics world is built for";
    private const string ExtentReason = "larger ones are beyond what the physics world and the course's meshes are built for";
    private const string NumberReason = "larger ones are beyond what the game can build or count";

    private readonly List<string> _errors;

    public ContentChecker(string file, List<string> errors)
    {
        File = file;
        _errors = errors;
    }

    /// <summary>The file as the designer knows it, e.g. "content/levels.json".</summary>
    public string File { get; }

    public void Error(string path, string message) => _errors.Add($"{File}: {path}: {message}");

    /// <summary>A finite number, for a field whose own check then gives its bounds.</summary>
    public bool Finite(float? value, string path, bool required)
    {
        if (value is not { } v)
        {
            if (required) Missing(path);
            return !required;
        }
        if (!float.IsFinite(v)) { Error(path, $"expected a finite number, got {v}"); return false; }
        return true;
    }

    /// <summary>A finite number within <see cref="MaxNumber"/> either side of 0.</summary>
    public bool Number(float? value, string path, bool required)
    {
        if (value is not { } v)
        {
            if (required) Missing(path);
            return !required;
        }
        if (!float.IsFinite(v)) { Error(path, $"expected a finite number, got {v}"); return false; }
        if (Math.Abs(v) > MaxNumber) { Error(path, $"expected a number from {-MaxNumber} to {MaxNumber} ({NumberReason}), got {v}"); return false; }
        return true;
    }

    /// <summary>One coordinate of a piece (an x, a z, a height), within <see cref="MaxCoordinate"/> of the segment's origin.</summary>
    public void Coordinate(float? value, string path, bool required)
    {
        if (value is not { } v)
        {
            if (required) Missing(path);
            return;
        }
        if (!float.IsFinite(v)) Error(path, $"expected a finite number, got {v}");
        else if (Math.Abs(v) > MaxCoordinate) Error(path, $"expected a number from {-MaxCoordinate} to {MaxCoordinate} ({CoordinateReason}), got {v}");
    }

    public void Positive(float? value, string path, bool required)
    {
        if (!Number(value, path, required) || value is not { } v) return;
        if (v <= 0f) Error(path, $"expected a positive number, got {v}");
        else if (v > MaxExtent) Error(path, $"expected a positive number up to {MaxExtent} ({ExtentReason}), got {v}");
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
        if (!Finite(value, path, required) || value is not { } v) return;
        if (v < min || v > max) Error(path, $"expected {what} from {min} to {max}, got {v}");
    }

    /// <summary>An [x, y, z] of finite numbers, each within <see cref="MaxCoordinate"/> of the segment's origin.</summary>
    public bool Vector(float[]? value, string path, bool required)
    {
        if (!Finite3(value, path, required) || value == null) return value == null && !required;
        bool ok = true;
        for (int i = 0; i < 3; i++)
            if (Math.Abs(value[i]) > MaxCoordinate)
            {
                Error($"{path}[{i}]", $"expected a number from {-MaxCoordinate} to {MaxCoordinate} ({CoordinateReason}), got {value[i]}");
                ok = false;
            }
        return ok;
    }

    /// <summary>An [x, y, z] of positive finite numbers up to <see cref="MaxExtent"/> (a box's full extent).</summary>
    public void Size(float[]? value, string path)
    {
        if (!Finite3(value, path, required: true) || value == null) return;
        for (int i = 0; i < 3; i++)
            if (value[i] <= 0f) Error($"{path}[{i}]", $"expected a positive size, got {value[i]}");
            else if (value[i] > MaxExtent) Error($"{path}[{i}]", $"expected a size up to {MaxExtent} m ({ExtentReason}), got {value[i]}");
    }

    private bool Finite3(float[]? value, string path, bool required)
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

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>]; <paramref name="why"/> says what the ceiling protects.</summary>
    public void Whole(int? value, string path, int min, int max, bool required, string why)
    {
        if (value is not { } v)
        {
            if (required) Missing(path);
            return;
        }
        if (v < min) Error(path, $"expected a whole number of at least {min}, got {v}");
        else if (v > max) Error(path, $"expected a whole number from {min} to {max} ({why}), got {v}");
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
