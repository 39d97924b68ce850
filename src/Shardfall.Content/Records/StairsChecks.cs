/*
 * Checks optional numbers against inclusive bounds, recording violations on the checker instead of
 * throwing.
 */
using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

internal static class StairsChecks
{
    /// <summary>An optional number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static void Range(ContentChecker check, float? value, string path, float min, float max)
    {
        // NaN would pass both comparisons below, so finiteness comes first; null gets no range
        // error.
        if (!check.Finite(value, path, required: false) || value is not { } v) return;
        if (v < min || v > max) check.Error(path, $"expected a number from {min} to {max}, got {v}");
    }
}
