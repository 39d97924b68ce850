using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>Shared checks of the obstacle family's pieces.</summary>
internal static class ObstaclesChecks
{
    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static void Count(ContentChecker check, int? value, string path, int min, int max, bool required)
    {
        if (value is not { } v)
        {
            if (required) check.Missing(path);
            return;
        }
        if (v < min || v > max) check.Error(path, $"expected a whole number from {min} to {max}, got {v}");
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static void Range(ContentChecker check, float? value, string path, float min, float max, bool required)
    {
        if (!check.Finite(value, path, required) || value is not { } v) return;
        if (v < min || v > max) check.Error(path, $"expected a number from {min} to {max}, got {v}");
    }

    /// <summary>One of <paramref name="names"/>, spelt exactly.</summary>
    public static void OneOf(ContentChecker check, string? value, string path, string[] names, bool required)
    {
        if (value == null)
        {
            if (required) check.Missing(path);
            return;
        }
        foreach (var n in names)
            if (string.Equals(n, value, StringComparison.Ordinal)) return;
        check.Error(path, $"unknown value '{value}' (expected one of: {string.Join(", ", names)})");
    }
}
