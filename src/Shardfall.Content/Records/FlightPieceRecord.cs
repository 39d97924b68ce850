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
