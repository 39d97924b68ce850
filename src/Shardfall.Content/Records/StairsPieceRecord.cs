using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

/// <summary>
/// What every flight of steps shares: it begins at <see cref="Position"/>, the middle of the lip where the
/// floor before it ends (on that floor's surface), and goes down along +Z one <see cref="Rise"/> and one
/// <see cref="Run"/> per step, <see cref="Width"/> across. Every step is its own solid tagged "Stairs" on the
/// ground layer, reaching down to <see cref="Thickness"/> below the last tread. The floor after the flight
/// belongs at the lip height less steps × rise.
/// </summary>
public abstract class FlightPieceRecord : PieceRecord
{
    public float[]? Position { get; set; }
    /// <summary>Drop from one tread to the next; default 0.35.</summary>
    public float? Rise { get; set; }
    /// <summary>Depth of a tread along the track; default 1.5.</summary>
    public float? Run { get; set; }
    /// <summary>Across the track; default 10.</summary>
    public float? Width { get; set; }
    /// <summary>Base damage of each step; default 10.</summary>
    public float? Damage { get; set; }
    /// <summary>Of the flight's body below the last tread; default 0.5.</summary>
    public float? Thickness { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        check.Vector(Position, path + ".position", required: true);
        StairsChecks.Range(check, Rise, path + ".rise", 0.01f, StairsLimits.MaxRise);
        StairsChecks.Range(check, Run, path + ".run", 0.1f, StairsLimits.MaxRun);
        check.Positive(Width, path + ".width", required: false);
        StairsChecks.Range(check, Damage, path + ".damage", 0f, StairsLimits.MaxDamage);
        check.Positive(Thickness, path + ".thickness", required: false);
    }
}

/// <summary>
/// A flight of course steps: <see cref="Steps"/> of them, coloured step by step from <see cref="Colors"/>
/// ("red", "yellow", "green"), the pattern repeated down the flight.
/// </summary>
public sealed class StairsPieceRecord : FlightPieceRecord
{
    public int? Steps { get; set; }
    /// <summary>Colour pattern of the steps, repeated; default red, yellow, green.</summary>
    public string[]? Colors { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        base.Validate(check, path);
        if (Steps is not { } s) check.Missing(path + ".steps");
        else if (s < 1 || s > StairsLimits.MaxSteps) check.Error(path + ".steps", $"expected a whole number from 1 to {StairsLimits.MaxSteps}, got {s}");
        if (Colors == null) return;
        if (Colors.Length == 0) check.Error(path + ".colors", "expected at least one colour (" + StairsLimits.ColorNames + ")");
        for (int i = 0; i < Colors.Length; i++)
            if (StairsLimits.ParseColor(Colors[i]) == null)
                check.Error($"{path}.colors[{i}]", $"unknown step colour '{Colors[i]}' (expected one of: {StairsLimits.ColorNames})");
    }
}

/// <summary>
/// The reward steps of the level end: one step per entry of <see cref="Values"/>, each showing "Step x" and its
/// value, with a high-score flag on the best step reached so far and, when <see cref="Coins"/> is on, a coin
/// that each step may carry.
/// </summary>
public sealed class RewardStepsPieceRecord : FlightPieceRecord
{
    /// <summary>Each step's reward value, from the top of the flight down.</summary>
    public int[]? Values { get; set; }
    /// <summary>Whether the steps may carry a coin (even odds each time the level end appears); default true.</summary>
    public bool? Coins { get; set; }

    internal override void Validate(ContentChecker check, string path)
    {
        base.Validate(check, path);
        if (Values == null) { check.Missing(path + ".values"); return; }
        if (Values.Length < 1 || Values.Length > StairsLimits.MaxSteps)
            check.Error(path + ".values", $"expected from 1 to {StairsLimits.MaxSteps} step values, got {Values.Length}");
        for (int i = 0; i < Values.Length; i++)
            check.Whole(Values[i], $"{path}.values[{i}]", 0, RewardsLimits.MaxAmount, required: true, "a larger reward is past what a balance and a high score hold");
    }
}

/// <summary>Bounds and defaults of the flights, shared by their checks and their builder.</summary>
public static class StairsLimits
{
    public const int MaxSteps = 50;
    public const float MaxRise = 5f;
    public const float MaxRun = 10f;
    public const float MaxDamage = 1000f;
    public const float DefaultRise = 0.35f;
    public const float DefaultRun = 1.5f;
    public const float DefaultWidth = 10f;
    public const float DefaultDamage = 10f;
    public const float DefaultThickness = 0.5f;

    public const string ColorNames = "red, yellow, green";

    /// <summary>The step colour of a pattern entry, or null when it is none of them.</summary>
    public static Shardfall.Game.Course.StairColorType? ParseColor(string? name) => name switch
    {
        "red" => Shardfall.Game.Course.StairColorType.Red,
        "yellow" => Shardfall.Game.Course.StairColorType.Yellow,
        "green" => Shardfall.Game.Course.StairColorType.Green,
        _ => null,
    };
}

internal static class StairsChecks
{
    /// <summary>An optional number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static void Range(ContentChecker check, float? value, string path, float min, float max)
    {
        if (!check.Finite(value, path, required: false) || value is not { } v) return;
        if (v < min || v > max) check.Error(path, $"expected a number from {min} to {max}, got {v}");
    }
}
