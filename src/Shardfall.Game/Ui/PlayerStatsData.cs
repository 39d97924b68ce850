namespace Shardfall.Game.Ui;

/// <summary>
/// One row of the designer's stat table. The row's index in <see cref="PlayerStatsController.Stats"/> is the
/// stat level: row n holds every stat's value at level n and the price of going from level n − 1 to n. Row 0
/// holds the base values; its prices are never read.
/// </summary>
public sealed class PlayerStatsData
{
    /// <summary>Price of reaching this row's level of StartEvolution.</summary>
    public int CurrencyRequired_StartEvolution { get; set; }
    /// <summary>Evolution value the item starts a level with at this level.</summary>
    public float StartEvolution { get; set; }
    /// <summary>Price of reaching this row's level of Health.</summary>
    public int CurrencyRequired_Health { get; set; }
    /// <summary>Health of every fragile item at this level.</summary>
    public float Health { get; set; }
    /// <summary>Price of reaching this row's level of ImpactResistance.</summary>
    public int CurrencyRequired_ImpactResistance { get; set; }
    /// <summary>ImpactResistance at this level (bought and shown; nothing in play reads it).</summary>
    public float ImpactResistance { get; set; }
    /// <summary>Price of reaching this row's level of Damage.</summary>
    public int CurrencyRequired_Damage { get; set; }
    /// <summary>What every stair's damage is lowered by at this level.</summary>
    public float Damage { get; set; }
}
