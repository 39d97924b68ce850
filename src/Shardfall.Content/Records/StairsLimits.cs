namespace Shardfall.Content.Records;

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
