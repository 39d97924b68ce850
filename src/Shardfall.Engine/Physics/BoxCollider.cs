using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Shardfall.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's frame, in metres before the object's scale.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The box's full size along the object's axes, in metres before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => new ColliderBoxShape(this, SizeAt(scale).ToJ());

    internal override bool ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderBoxShape box) return false;
        box.Size = SizeAt(scale).ToJ();
        return true;
    }

    private Vector3 SizeAt(Vector3 scale) => Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));
}
