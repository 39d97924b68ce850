namespace Shardfall.Engine.Physics;

/// <summary>The axis a capsule's length runs along, in its object's frame.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}
