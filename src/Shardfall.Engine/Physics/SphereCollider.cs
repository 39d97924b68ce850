using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Shardfall.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>The sphere's centre in the object's frame, in metres before the object's scale.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The sphere's radius in metres before the object's scale (not negative).</summary>
    public float Radius
    {
        get => _radius;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _radius = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => new ColliderSphereShape(this, RadiusAt(scale));

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderSphereShape sphere) return false;
        sphere.Radius = RadiusAt(scale);
        return true;
    }

    private float RadiusAt(Vector3 scale)
    {
        var a = Abs(scale);
        float r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        return MathF.Max(r, 1e-4f);
    }
}
