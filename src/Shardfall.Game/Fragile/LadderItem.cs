using System.Numerics;

namespace Shardfall.Game.Fragile;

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
