using System.Numerics;

namespace Shardfall.Game.Fragile;

/// <summary>The tier ladder as the designer lays it out: tiers from lowest to highest, and the bonus levels' piggy bank.</summary>
public sealed record Ladder(IReadOnlyList<LadderTier> Tiers, LadderItem? PiggyBank = null);

/// <summary>One rung: the evolution values it covers (both ends inclusive) and the item carried there.</summary>
public sealed record LadderTier(int MinEvolutionRequired, int MaxEvolutionRequired, LadderItem Item);

/// <summary>How an item's body is drawn: clear glass, or glazed opaque ceramic (pots, the piggy bank).</summary>
public enum LadderSurface
{
    Glass = 0,
    Ceramic = 1,
}

/// <summary>
/// One carried item: its shape as a lathe profile of (radius, height) points from the bottom up, its colours,
/// health, liquid and the capsule it rolls on. Sizes are in metres of the item standing upright.
/// </summary>
public sealed record LadderItem
{
    public required string Name { get; init; }
    public required IReadOnlyList<Vector2> Profile { get; init; }
    public LadderSurface Surface { get; init; } = LadderSurface.Glass;
    public float WallThickness { get; init; } = 0.04f;
    public Vector4 BodyColor { get; init; } = new(0.8f, 0.93f, 1f, 0.3f);
    public Vector4 LiquidColor { get; init; } = new(1f, 0.5f, 0.15f, 1f);
    /// <summary>Colour a container filled by this item takes on at the pouring stage.</summary>
    public Vector4 PouringColor { get; init; } = new(1f, 0.5f, 0.15f, 1f);
    /// <summary>Colour of the cap, when the item has one (bottles).</summary>
    public Vector4? CapColor { get; init; }
    public float Health { get; init; } = 30f;
    public float StartLiquid { get; init; } = 300f;
    public float CapsuleRadius { get; init; } = 0.45f;
    public float CapsuleHeight { get; init; } = 1.2f;
    /// <summary>Columns and rows of shards the fractured model is cut into.</summary>
    public int Sectors { get; init; } = 8;
    public int Bands { get; init; } = 3;
}
