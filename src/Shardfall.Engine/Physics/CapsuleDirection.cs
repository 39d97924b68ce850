namespace Shardfall.Engine.Physics;

/// <summary>The axis a capsule's length runs along, in its object's frame.</summary>
public enum CapsuleDirection
{
    /// <summary>Along the object's X axis (sideways).</summary>
    X = 0,
    /// <summary>Along the object's Y axis (upright).</summary>
    Y = 1,
    /// <summary>Along the object's Z axis (forwards).</summary>
    Z = 2,
}
