using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Shardfall.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is the full length including both caps, along
/// <see cref="Direction"/>. The scale along the axis scales the height, the larger other axis the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>The capsule's centre in the object's frame, in metres before the object's scale.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The radius of the capsule's caps, in metres before the object's scale (not negative).</summary>
    public float Radius
    {
        get => _radius;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// The full length of the capsule, caps included, in metres before the object's scale (not negative).
    /// </summary>
    public float Height
    {
        get => _height;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _height = value; ShapeChanged(); }
    }

    /// <summary>The axis of the object's frame the capsule's length runs along.</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    // Jitter2's capsule runs along its Y axis.
    internal override Quaternion LocalAxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var (r, length) = SizeAt(scale);
        return new ColliderCapsuleShape(this, r, length);
    }

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderCapsuleShape capsule) return false;
        var (r, length) = SizeAt(scale);
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }

    private (float Radius, float Length) SizeAt(Vector3 scale)
    {
        var a = Abs(scale);
        float axis, across;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = a.X; across = MathF.Max(a.Y, a.Z); break;
            case CapsuleDirection.Z: axis = a.Z; across = MathF.Max(a.X, a.Y); break;
            default: axis = a.Y; across = MathF.Max(a.X, a.Z); break;
        }
        float r = MathF.Max(_radius * across, 1e-4f);
        float length = MathF.Max(_height * axis - 2f * r, 0f);
        return (r, length);
    }
}
