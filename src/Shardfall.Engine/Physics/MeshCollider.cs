using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shardfall.Engine.Physics;

/// <summary>
/// A convex hull of a point list (a bottle, a fracture piece), in the object's frame. Concave meshes are not
/// supported: the hull of the points is what collides.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _points = [];

    /// <summary>The hull's points in the object's frame. Setting copies the list.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>
    /// Sets the hull's points in the object's frame (copied); the body rebuilds its shape. Fewer than 4 points leave
    /// the collider without a shape.
    /// </summary>
    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        _points = points.ToArray();
        ShapeChanged();
    }

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        // Until it has a hull (fewer than 4 points) the collider is in the world without a shape.
        if (_points.Length < 4) return null;
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (_points[i] * scale).ToJ();
        var shape = new ColliderPointCloudShape(this, pts);
        return shape;
    }
}
