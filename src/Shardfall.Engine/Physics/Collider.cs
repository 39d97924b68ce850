using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>A collision shape on an object; a trigger reports overlaps and never pushes.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
