using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Course;

/// <summary>
/// A volume that closes every multiplier gate whose trigger it meets, without applying it: the neighbour of the
/// gate the player took, or gates left behind.
/// </summary>
public sealed class GatesDisabler : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(TagsAndLayers.s_MultiplierGate_Tag)) return;
        var gate = other.GetComponent<MultiplierGate>();
        if (gate == null) return;
        gate.DisabelCollider();
        gate.CloseGate();
    }
}
