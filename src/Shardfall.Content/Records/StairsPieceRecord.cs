using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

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
