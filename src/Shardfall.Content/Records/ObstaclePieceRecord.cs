using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// A solid obstacle standing on <see cref="Position"/> (the middle of its foot on the floor's surface), tagged
/// "Obstacle": "ParkingPoles" (a row of bollards across <see cref="Width"/>), "Hammer" (a hammer swinging across
/// the track under a gantry), "BrickWall" (a wall of loose bricks) or "FlowerPot" (a pot that shatters).
/// <see cref="WithTrigger"/> adds an "ObstacleTrigger" volume just before it.
/// </summary>
public sealed class ObstaclePieceRecord : PieceRecord
{
    internal static readonly string[] Types = ["ParkingPoles", "Hammer", "BrickWall", "FlowerPot"];
    /// <summary>The values "type" may take, read-only, for the tools that offer them.</summary>
    public static readonly IReadOnlyList<string> TypeChoices = Array.AsReadOnly(Types);

    public string? Type { get; set; }
    public float[]? Position { get; set; }
    /// <summary>Across the track: the pole row, the wall, the gantry; default 6 (a pot ignores it).</summary>
    public float? Width { get; set; }
    /// <summary>Of the poles, the wall, the hammer's pivot; default by type.</summary>
    public float? Height { get; set; }
    /// <summary>Bollards in a row; default 4, 1 to 12.</summary>
    public int? Poles { get; set; }
    /// <summary>Brick rows and columns; defaults 4 and 6, 1 to 12 and 1 to 20.</summary>
    public int? Rows { get; set; }
    public int? Columns { get; set; }
    /// <summary>The hammer's swing to each side, degrees; default 60, above 0 up to 90.</summary>
    public float? SwingAngle { get; set; }
    /// <summary>Seconds for a full swing there and back; default 2.</summary>
    public float? SwingPeriod { get; set; }
    public bool? WithTrigger { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        ObstaclesChecks.OneOf(check, Type, path + ".type", Types, required: true);
        check.Vector(Position, path + ".position", required: true);
        check.Positive(Width, path + ".width", required: false);
        check.Positive(Height, path + ".height", required: false);
        ObstaclesChecks.Count(check, Poles, path + ".poles", 1, 12, required: false);
        ObstaclesChecks.Count(check, Rows, path + ".rows", 1, 12, required: false);
        ObstaclesChecks.Count(check, Columns, path + ".columns", 1, 20, required: false);
        if (check.Finite(SwingAngle, path + ".swingAngle", required: false) && SwingAngle is { } a && (a <= 0f || a > 90f))
            check.Error(path + ".swingAngle", $"expected degrees above 0 up to 90, got {a}");
        check.Positive(SwingPeriod, path + ".swingPeriod", required: false);
        check.Color(Color, path + ".color");
    }
}
