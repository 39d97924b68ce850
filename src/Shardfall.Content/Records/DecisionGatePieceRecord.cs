using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>A trigger panel tagged "DecisionGate" standing on <see cref="Position"/>: "Refill" or "Heal".</summary>
public sealed class DecisionGatePieceRecord : PieceRecord
{
    internal static readonly string[] Types = ["Refill", "Heal"];
    /// <summary>The values "type" may take, read-only, for the tools that offer them.</summary>
    public static readonly IReadOnlyList<string> TypeChoices = Array.AsReadOnly(Types);

    public string? Type { get; set; }
    public float[]? Position { get; set; }
    /// <summary>Default 4.</summary>
    public float? Width { get; set; }
    /// <summary>Default 3.</summary>
    public float? Height { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        ObstaclesChecks.OneOf(check, Type, path + ".type", Types, required: true);
        check.Vector(Position, path + ".position", required: true);
        check.Positive(Width, path + ".width", required: false);
        check.Positive(Height, path + ".height", required: false);
    }
}
