using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// A row of multiplier gates across the course, side by side on one line: each carries one sum for one of the
/// player's quantities. <see cref="Position"/> is the middle of the row on the floor.
/// </summary>
public sealed class GatesPieceRecord : PieceRecord
{
    internal static readonly string[] Types = ["Evolution", "Health", "ImpactResistance", "ParachuteTime"];
    internal static readonly string[] Calculations = ["Addition", "Subtraction", "Multiplication", "Division"];
    /// <summary>The values a gate's "type" and "calculation" may take, read-only, for the tools that offer them.</summary>
    public static readonly IReadOnlyList<string> TypeChoices = Array.AsReadOnly(Types), CalculationChoices = Array.AsReadOnly(Calculations);

    public float[]? Position { get; set; }
    /// <summary>Of each gate; default 3.6.</summary>
    public float? Width { get; set; }
    /// <summary>Default 3.</summary>
    public float? Height { get; set; }
    public List<GateRecord>? Gates { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        check.Positive(Width, path + ".width", required: false);
        check.Positive(Height, path + ".height", required: false);
        if (Gates == null || Gates.Count == 0)
        {
            check.Error(path + ".gates", "expected at least one gate");
            return;
        }
        for (int i = 0; i < Gates.Count; i++)
        {
            var g = Gates[i];
            string at = $"{path}.gates[{i}]";
            if (g == null) { check.Error(at, "expected a gate"); continue; }
            check.Coordinate(g.X, at + ".x", required: true);
            ObstaclesChecks.OneOf(check, g.Type, at + ".type", Types, required: true);
            ObstaclesChecks.OneOf(check, g.Calculation, at + ".calculation", Calculations, required: true);
            if (check.Number(g.Value, at + ".value", required: true) && g.Value is < 0)
                check.Error(at + ".value", $"expected a value of 0 or more (the calculation gives the sign), got {g.Value}");
        }
    }
}
