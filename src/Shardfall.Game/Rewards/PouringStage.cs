using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Rewards;

/// <summary>
/// A stretch of the course with a row of empty containers: where the carried item starts pouring, and the
/// containers in the order the player passes them. The player's contact dispatcher hands it to the player's
/// <see cref="PlayerPouringMechanic"/> when the player rolls into its volume.
/// </summary>
public sealed class PouringStage : Component
{
    /// <summary>The containers, in the order in which the player passes them.</summary>
    public List<PourableContainer> PourableContainers = new();

    /// <summary>Where pouring begins: the player is brought to the centre line at this point's z.</summary>
    public Transform? StartPoint;

    /// <summary>The far end of the stage; kept for the designer, not read by the stage's rules.</summary>
    public Transform? EndPoint;

    /// <summary>Kept for the designer, not read by the stage's rules.</summary>
    public PourableContainer? Current_PourableContainer;

    /// <summary>The container whose fill ends the stage early; none for a stage without containers.</summary>
    public PourableContainer? LastContainer =>
        PourableContainers.Count == 0 ? null : PourableContainers[PourableContainers.Count - 1];

    /// <summary>
    /// True when the last container is filled; the others are not consulted. A stage without containers has
    /// nothing to fill, so it counts as filled.
    /// </summary>
    public bool AllContainersFilled()
    {
        var last = LastContainer;
        return last == null || !last.IsAlive || last.IsFilled;
    }

    /// <summary>
    /// True once nothing more can happen in the row: the last container has been poured into and its pour has
    /// settled (whether or not that filled it), or the probe at <paramref name="probeZ"/> is already past it.
    /// A last container too big for one pour, or one the probe missed, would otherwise keep the player gliding.
    /// </summary>
    public bool LastContainerDone(float probeZ)
    {
        var last = LastContainer;
        if (last == null || !last.IsAlive) return true;
        return last.HasSettledPour || probeZ > last.FarEdgeZ;
    }
}
