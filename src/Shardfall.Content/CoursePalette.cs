using System.Globalization;
using System.Numerics;

namespace Shardfall.Content;

/// <summary>
/// The course colours by name. A few calm tones keep the track readable against obstacles and gates that
/// come in louder colours; a piece may also give "#rrggbb".
/// </summary>
public static class CoursePalette
{
    public const string Track = "track";
    public const string TrackAlt = "trackAlt";
    public const string Downhill = "downhill";
    public const string Uphill = "uphill";
    public const string Wall = "wall";
    public const string Block = "block";
    public const string FinishLight = "finish";
    public const string FinishDark = "finishDark";
    public const string Banner = "banner";
    public const string Grass = "grass";

    public static readonly IReadOnlyDictionary<string, Vector4> Colors = new Dictionary<string, Vector4>(StringComparer.Ordinal)
    {
        [Track] = new(0.84f, 0.88f, 0.94f, 1f),
        [TrackAlt] = new(0.70f, 0.78f, 0.90f, 1f),
        [Downhill] = new(0.55f, 0.74f, 0.96f, 1f),
        [Uphill] = new(0.96f, 0.72f, 0.46f, 1f),
        [Wall] = new(0.95f, 0.56f, 0.64f, 1f),
        [Block] = new(0.56f, 0.46f, 0.72f, 1f),
        [FinishLight] = new(0.98f, 0.98f, 0.98f, 1f),
        [FinishDark] = new(0.13f, 0.13f, 0.17f, 1f),
        [Banner] = new(0.98f, 0.78f, 0.22f, 1f),
        [Grass] = new(0.46f, 0.78f, 0.46f, 1f),
    };

    /// <summary>The colour of a palette name or "#rrggbb"; false when it is neither.</summary>
    public static bool TryParse(string text, out Vector4 color)
    {
        if (Colors.TryGetValue(text, out color)) return true;
        if (text.Length == 7 && text[0] == '#'
            && int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb))
        {
            color = new Vector4(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
            return true;
        }
        color = default;
        return false;
    }

    public static string Names => string.Join(", ", Colors.Keys);
}
