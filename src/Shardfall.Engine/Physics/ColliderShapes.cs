using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shardfall.Engine.Physics;

/// <summary>Helpers for the colliders' Jitter2 shapes.</summary>
internal static class ColliderShapes
{
    /// <summary>
    /// Gives a shape used again the number Jitter2 would give a new one. Jitter2 numbers shapes in the order they
    /// are made and its deterministic solver goes by those numbers, so a resized or moved shape that kept its old
    /// number would be solved in another order than the new shape it stands for, and the game would play
    /// differently. Only for a shape that is in no body.
    /// </summary>
    public static void NumberAsNew(Shape shape) => Unsafe.AsRef(in shape.ShapeId) = World.RequestId();
}

/// <summary>A Jitter2 shape that knows the collider it stands for (Jitter2 shapes carry no tag of their own).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderPointCloudShape(Collider owner, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Collider { get; } = owner;
}

/// <summary>A child collider's shape placed by its local transform inside a compound body.</summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transformation)
    : TransformedShape(shape, translation, transformation), IColliderShape
{
    public Collider Collider { get; } = owner;
}
