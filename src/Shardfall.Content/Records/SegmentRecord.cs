namespace Shardfall.Content.Records;

/// <summary>
/// content/segments/&lt;name&gt;.json: one track segment. The course runs towards +Z with y up; the segment's
/// origin is where the previous segment's spawn point was, and <see cref="SpawnPoint"/> is where the next one goes.
/// </summary>
public sealed class SegmentRecord
{
    /// <summary>Must equal the file name without ".json".</summary>
    public string? Name { get; set; }
    /// <summary>Length along +Z, for the designer's overview and the progress bar.</summary>
    public float? Length { get; set; }
    /// <summary>[x, y, z] where the next segment's origin goes; normally (0, 0, length), lower after a slope.</summary>
    public float[]? SpawnPoint { get; set; }
    public List<PieceRecord?>? Pieces { get; set; }
}
