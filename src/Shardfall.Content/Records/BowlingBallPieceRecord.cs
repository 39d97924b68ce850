using Shardfall.Content.Loading;

namespace Shardfall.Content.Records;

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
