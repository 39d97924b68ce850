using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>
/// A group of pieces of a fractured model that break off together: by custom the first set of an item is the
/// crack (a few shards and a leak), the second the break (everything else).
/// </summary>
public sealed class FractureSet
{
    public string Name = "";
    public List<GameObject> Pieces = new();
    /// <summary>Designer note of how much should leak; the behaviour does not read it.</summary>
    public float LeakGoal;
    public bool SpawnLiquidfx;
    public int SpawnfxCount;
    public List<Transform> SpawnfxPositions = new();
    public bool LoseInsideItems;
    public List<GameObject> InsideItems = new();
    public bool IsUsed;
    /// <summary>
    /// The flying copies of <see cref="Pieces"/> (same order) under their own parent, built with the item and
    /// switched on by a break, off again when they have faded; null until built. A break while they are still
    /// out makes fresh copies instead.
    /// </summary>
    public GameObject? ReleasedParent;
    public List<GameObject> Released = new();

    public void SetFractureSetUsed(bool status) => IsUsed = status;
}
