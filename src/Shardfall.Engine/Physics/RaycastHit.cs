using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>Result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast hit, in world metres.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit; zero when the cast started inside the collider.</summary>
    public Vector3 Normal;
    /// <summary>Distance in metres from the cast's origin along its direction to the hit.</summary>
    public float Distance;
    /// <summary>The collider hit.</summary>
    public Collider Collider;
    /// <summary>The rigid body of the collider hit, or null when it is static.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
