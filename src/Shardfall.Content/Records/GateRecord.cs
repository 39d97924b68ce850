namespace Shardfall.Content.Records;

/// <summary>One gate of a row: its offset across the course, the quantity, the sum and its value.</summary>
public sealed class GateRecord
{
    public float? X { get; set; }
    public string? Type { get; set; }
    public string? Calculation { get; set; }
    public float? Value { get; set; }
}
