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

/// <summary>
/// A bowling ball set on <see cref="Position"/> (its centre) that rolls towards the oncoming player (−z) until it
/// meets its stopper, a trigger tagged "BowlingBallStopper" centred on <see cref="StopperPosition"/>.
/// </summary>
public sealed class BowlingBallPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Default 0.8.</summary>
    public float? Radius { get; set; }
    /// <summary>Push along −z, metres per second squared; default 40, 0 to 200.</summary>
    public float? Speed { get; set; }
    public float[]? StopperPosition { get; set; }
    /// <summary>Default [10, 3, 1].</summary>
    public float[]? StopperSize { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        check.Positive(Radius, path + ".radius", required: false);
        ObstaclesChecks.Range(check, Speed, path + ".speed", 0f, 200f, required: false);
        check.Vector(StopperPosition, path + ".stopperPosition", required: true);
        if (StopperSize != null) check.Size(StopperSize, path + ".stopperSize");
        check.Color(Color, path + ".color");
    }
}

/// <summary>A soft landing pad tagged "Pillow", lying on <see cref="Position"/> (the middle of its underside).</summary>
public sealed class PillowPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Default [4, 1, 4].</summary>
    public float[]? Size { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (Size != null) check.Size(Size, path + ".size");
        check.Color(Color, path + ".color");
    }
}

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

/// <summary>A bouncy pad tagged "Trampoline" on the ground layer, its top on <see cref="Position"/>.</summary>
public sealed class TrampolinePieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Default [4, 0.4, 4].</summary>
    public float[]? Size { get; set; }
    /// <summary>Of the pad's surface, 0 to 1; default 0.8.</summary>
    public float? Bounciness { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (Size != null) check.Size(Size, path + ".size");
        ObstaclesChecks.Range(check, Bounciness, path + ".bounciness", 0f, 1f, required: false);
        check.Color(Color, path + ".color");
    }
}

/// <summary>
/// A bar turning about the track's axis (z) centred on <see cref="Position"/>: a kinematic sweeper that knocks
/// the ball aside with its real speed. Scenery, untagged.
/// </summary>
public sealed class RotatingPropPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Default [8, 0.5, 0.5].</summary>
    public float[]? Size { get; set; }
    /// <summary>Degrees per physics step; default 2, −45 to 45.</summary>
    public float? RotationSpeed { get; set; }
    public string? Color { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        if (Size != null) check.Size(Size, path + ".size");
        ObstaclesChecks.Range(check, RotationSpeed, path + ".rotationSpeed", -45f, 45f, required: false);
        check.Color(Color, path + ".color");
    }
}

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

/// <summary>A steering hint arrow on <see cref="Position"/>, shown only on global level <see cref="ShowAtLevel"/>.</summary>
public sealed class TutorialArrowPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    public int? ShowAtLevel { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        ObstaclesChecks.Count(check, ShowAtLevel, path + ".showAtLevel", 1, int.MaxValue, required: true);
    }
}
