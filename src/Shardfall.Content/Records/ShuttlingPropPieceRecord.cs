using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// A block shuttling along world x between −<see cref="ClampNeg"/> and <see cref="ClampPos"/>, at
/// clamp × <see cref="MovementSpeed"/> each way, starting at <see cref="Position"/> and heading to
/// <see cref="StartFrom"/> ("right" or "left"). Scenery that shoves: kinematic, untagged.
/// </summary>
public sealed class ShuttlingPropPieceRecord : PieceRecord
{
    internal static readonly string[] Sides = ["right", "left"];
    /// <summary>The values "startFrom" may take, read-only, for the tools that offer them.</summary>
    public static readonly IReadOnlyList<string> SideChoices = Array.AsReadOnly(Sides);

    public float[]? Position { get; set; }
    /// <summary>Default [2, 1, 1].</summary>
    public float[]? Size { get; set; }
    public float? ClampPos { get; set; }
    public float? ClampNeg { get; set; }
    public float? MovementSpeed { get; set; }
    /// <summary>Default "right".</summary>
    public string? StartFrom { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (Size != null) check.Size(Size, path + ".size");
        ObstaclesChecks.Range(check, ClampPos, path + ".clampPos", 0f, 100f, required: true);
        ObstaclesChecks.Range(check, ClampNeg, path + ".clampNeg", 0f, 100f, required: true);
        check.Positive(MovementSpeed, path + ".movementSpeed", required: true);
        ObstaclesChecks.OneOf(check, StartFrom, path + ".startFrom", Sides, required: false);
        check.Color(Color, path + ".color");
    }
}
