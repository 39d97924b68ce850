using System.Text.Json.Serialization;

namespace Shardfall.Content.Stats;

/// <summary>
/// One level of the four stats. Prices are whole coins (row 0's are never read and may be left out); values
/// are finite and not negative. Field names follow the game's own names of the row's fields.
/// </summary>
public sealed class StatRowRecord
{
    [JsonPropertyName("currencyRequired_StartEvolution")] public double? CurrencyRequired_StartEvolution { get; set; }
    [JsonPropertyName("startEvolution")] public double? StartEvolution { get; set; }
    [JsonPropertyName("currencyRequired_Health")] public double? CurrencyRequired_Health { get; set; }
    [JsonPropertyName("health")] public double? Health { get; set; }
    [JsonPropertyName("currencyRequired_ImpactResistance")] public double? CurrencyRequired_ImpactResistance { get; set; }
    [JsonPropertyName("impactResistance")] public double? ImpactResistance { get; set; }
    [JsonPropertyName("currencyRequired_Damage")] public double? CurrencyRequired_Damage { get; set; }
    [JsonPropertyName("damage")] public double? Damage { get; set; }
}
