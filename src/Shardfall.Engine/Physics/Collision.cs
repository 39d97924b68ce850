using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>A solid contact as seen by the receiver. Valid only during the callback.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
}
