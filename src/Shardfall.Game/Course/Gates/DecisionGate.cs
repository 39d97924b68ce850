using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Fragile;

namespace Shardfall.Game.Course;

/// <summary>
/// A trigger panel (tag "DecisionGate") that refills or heals the item the player carries. The contact code
/// keeps the gate cool-down and the player's halt; the gate says what it does and closes once used.
/// </summary>
public sealed class DecisionGate : Component
{
    public DecisionGateType gateType;
    public Collider? collider;

    public DecisionGateType Type => gateType;

    /// <summary>True until the gate has been used.</summary>
    public bool IsOpen => collider != null && collider.Enabled;

    protected override void OnCreate() => collider ??= GetComponent<Collider>();

    public void DisabelCollider()
    {
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>
    /// Refills or heals <paramref name="evolution"/>'s current item by <see cref="Type"/>. Nothing happens with no
    /// item (a bonus level carries the piggy bank) or a gate of no type. True when the item was acted on.
    /// </summary>
    public bool ApplyTo(FragileEvolution? evolution)
    {
        var item = evolution?.Current_FragileItem;
        if (item == null) return false;
        switch (gateType)
        {
            case DecisionGateType.Refill: item.Refill(); return true;
            case DecisionGateType.Heal: item.Heal(); return true;
            default: return false;
        }
    }
}
