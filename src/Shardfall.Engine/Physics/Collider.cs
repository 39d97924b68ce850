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

    // Kept by the physics world while the collider is in it.
    /// <summary>The body the collider is part of; null while it is out of the world.</summary>
    [field: NonCloned] internal PhysicsBody? Body { get; set; }
    /// <summary>The collider's shape as placed in its body (null until the body is built).</summary>
    [field: NonCloned] internal RigidBodyShape? Shape { get; set; }
    /// <summary>The shape made from the collider's values, before any placement inside its body (may be <see cref="Shape"/> itself).</summary>
    [field: NonCloned] internal RigidBodyShape? RawShape { get; set; }
    // The last shape taken out of a body, kept to be used again while the values and the scale it was made for hold.
    [NonCloned] private RigidBodyShape? _spareShape;
    [NonCloned] private Vector3 _spareScale;
    [NonCloned] private bool _spareMadeAhead;
    [NonCloned] private ColliderTransformedShape? _sparePlaced;
    [NonCloned] private int _shapeVersion, _spareVersion, _rawVersion;
    /// <summary>Given once, on first entering a world: orders pairs and their events.</summary>
    [field: NonCloned] internal int Id { get; set; }
    /// <summary>The transform revision the placement below was taken at (−1: not placed).</summary>
    [field: NonCloned] internal int PlacedRevision { get; set; } = -1;
    /// <summary>Where the collider sits in its body's owner frame (rotated, unscaled), as last built.</summary>
    [field: NonCloned] internal Vector3 PlacedPosition { get; set; }
    /// <summary>How the collider is turned in its body's owner frame, as last built.</summary>
    [field: NonCloned] internal Quaternion PlacedRotation { get; set; } = Quaternion.Identity;
    /// <summary>The world scale of the collider's object, as last built.</summary>
    [field: NonCloned] internal Vector3 PlacedScale { get; set; } = Vector3.One;
    /// <summary>The collider's place in the world's trigger list (−1: not a trigger in the world).</summary>
    [field: NonCloned] internal int TriggerSlot { get; set; } = -1;
    /// <summary>How many touching pairs and overlaps on record include this collider.</summary>
    [field: NonCloned] internal int PairsOnRecord { get; set; }
    /// <summary>The trigger's box in the world's tree of triggers (made when the collider first is a trigger in a world).</summary>
    [field: NonCloned] internal PhysicsWorld.TriggerBox? TriggerBox { get; set; }

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Body?.World.OnColliderTriggerChanged(this);
        }
    }

    /// <summary>Friction and bounciness; null uses the world's defaults.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set { _material = value; Body?.World.ApplyMaterial(Body); }
    }

    /// <summary>The rigid body this collider is part of, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>World-space bounds of the shape at the body's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape == null || Body == null) return new Bounds(Transform.TransformPoint(LocalCenter), Vector3.Zero);
            var j = Body.J;
            var ori = j.Orientation;
            var pos = j.Position;
            Shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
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

    /// <summary>
    /// Gives <paramref name="shape"/> (one this collider made) the size it has at <paramref name="scale"/>, as
    /// <see cref="CreateShape"/> would make it; false for a kind of shape that cannot be resized (a hull).
    /// </summary>
    internal virtual bool ResizeShape(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>A size or centre changed: the body rebuilds its shapes.</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        Body?.World.RebuildBody(Body);
    }

    /// <summary>The collider's shape at <paramref name="scale"/>: the one it last had when nothing changed since, else a new one.</summary>
    internal RigidBodyShape? ShapeFor(Vector3 scale)
    {
        var spare = _spareShape;
        _spareShape = null;
        // The version the shape is made for, read before the values could change again.
        _rawVersion = _shapeVersion;
        bool madeAhead = _spareMadeAhead;
        _spareMadeAhead = false;
        if (spare != null && _spareVersion == _shapeVersion)
        {
            if (_spareScale == scale)
            {
                // Made ahead for this moment: numbered now, as the shape made here would be.
                if (madeAhead) ColliderShapes.NumberAsNew(spare);
                return spare;
            }
            // Only the object's scale changed (an item squashed on landing): the same shape, resized, stands in
            // for the new one a rebuild would make, numbered as that new one would be.
            if (ResizeShape(spare, scale))
            {
                ColliderShapes.NumberAsNew(spare);
                return spare;
            }
        }
        return CreateShape(scale);
    }

    /// <summary>
    /// The collider's shape placed at <paramref name="offset"/> and <paramref name="rotation"/> inside its
    /// body: the placed shape it had before when that one wraps the same raw shape (moved, and numbered as a new
    /// one), else a new one.
    /// </summary>
    internal ColliderTransformedShape PlacedShapeFor(RigidBodyShape raw, JVector offset, JMatrix rotation)
    {
        var placed = _sparePlaced;
        if (placed != null && ReferenceEquals(placed.OriginalShape, raw) && placed.RigidBody == null)
        {
            placed.Translation = offset;
            placed.Transformation = rotation;
            ColliderShapes.NumberAsNew(placed);
            return placed;
        }
        return _sparePlaced = new ColliderTransformedShape(this, raw, offset, rotation);
    }

    /// <summary>Makes the shape for the object's present scale now, to be taken by the next <see cref="ShapeFor"/>.</summary>
    internal void BuildShapeAhead()
    {
        if (_spareShape != null && _spareVersion == _shapeVersion) return;
        var scale = Transform.LossyScale;
        _spareShape = CreateShape(scale);
        _spareScale = scale;
        _spareVersion = _shapeVersion;
        _spareMadeAhead = true;
    }

    /// <summary>
    /// Makes the collider's shape for its object's present scale now, and its placing inside the body of a rigid
    /// body further up, to be taken when the collider next joins the world: a collider built switched off (an
    /// item shown only when the player reaches its tier) then comes into play without garbage. Its Jitter2
    /// shape is numbered as it joins, as a new one would be.
    /// </summary>
    public void PrepareShape()
    {
        BuildShapeAhead();
        if (_spareShape != null && _sparePlaced == null && Transform.Parent != null)
            _sparePlaced = new ColliderTransformedShape(this, _spareShape, JVector.Zero, JMatrix.Identity);
    }

    /// <summary>The collider's shape has been taken out of its body; the raw shape is kept for <see cref="ShapeFor"/>.</summary>
    internal void ShapeRemoved()
    {
        if (RawShape != null)
        {
            _spareShape = RawShape;
            _spareScale = PlacedScale;
            _spareVersion = _rawVersion;
        }
        RawShape = null;
        Shape = null;
    }

    /// <inheritdoc/>
    protected internal sealed override void OnBecameActive() => Runtime.Physics.AddCollider(this);

    /// <inheritdoc/>
    protected internal sealed override void OnBecameInactive() => Runtime.Physics.RemoveCollider(this);

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
