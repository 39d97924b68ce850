using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>
/// A collision shape on an object. Every collider on a <see cref="Rigidbody"/>'s object and its children is a
/// part of that body; colliders with no rigidbody above them form one static body per object. A trigger
/// reports overlaps (<see cref="Component.OnTriggerEnter"/> …) and never pushes; the decision is per collider,
/// so a trigger on a child of a dynamic body leaves the body's other colliders solid.
/// <para>Added or enabled colliders are visible to queries at once and collide from the next fixed step; a
/// disabled or removed collider's contacts and overlaps end. The object's scale applies to the shape.</para>
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicMaterial? _material;

    [NonCloned] internal PhysicsBody? _body;
    [NonCloned] internal RigidBodyShape? _shape;
    [NonCloned] internal int _id;
    [NonCloned] internal int _placedRevision = -1;
    [NonCloned] internal Vector3 _relPos;
    [NonCloned] internal Quaternion _relRot = Quaternion.Identity;
    [NonCloned] internal Vector3 _scale = Vector3.One;
    [NonCloned] internal int _triggerSlot = -1;
    [NonCloned] internal int _pairCount;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _body?.World.OnColliderTriggerChanged(this);
        }
    }

    /// <summary>Friction and bounciness; null uses the world's defaults.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set { _material = value; _body?.World.ApplyMaterial(_body); }
    }

    /// <summary>The rigid body this collider is part of, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => _body?.Rigidbody;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => _body != null;

    /// <summary>World-space bounds of the shape at the body's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_shape == null || _body == null) return new Bounds(Transform.TransformPoint(LocalCenter), Vector3.Zero);
            var j = _body.J;
            var ori = j.Orientation;
            var pos = j.Position;
            _shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
            var min = box.Min.ToV();
            var max = box.Max.ToV();
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Closest point on the collider's bounds to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point)
    {
        var b = Bounds;
        return Vector3.Clamp(point, b.Min, b.Max);
    }

    /// <summary>The shape's centre in the object's own frame.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Extra rotation of the shape in the object's frame (a capsule's axis).</summary>
    internal virtual Quaternion LocalAxisRotation => Quaternion.Identity;

    /// <summary>Builds the Jitter2 shape centred at its own origin, sized by the object's world scale.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>A size or centre changed: the body rebuilds its shapes.</summary>
    protected void ShapeChanged() => _body?.World.RebuildBody(_body);

    protected internal sealed override void OnBecameActive() => Runtime.Physics.AddCollider(this);

    protected internal sealed override void OnBecameInactive() => Runtime.Physics.RemoveCollider(this);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
