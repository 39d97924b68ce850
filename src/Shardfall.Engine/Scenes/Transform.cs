using System.Numerics;

namespace Shardfall.Engine.Scenes;

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to its parent,
/// with world values derived on demand and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>Grows whenever this transform or any ancestor is written; lets followers notice teleports.</summary>
    /// <remarks>
    /// Each write stamps only the transform written, from one counter that only grows; the revision is the latest
    /// stamp on the way to the root. So a write to a parent changes every descendant's revision without visiting it,
    /// and marking the world values stale can stop at a child already stale (all below it are too).
    /// </remarks>
    public int Revision
    {
        get
        {
            int r = _stamp;
            for (var p = _parent; p != null; p = p._parent)
                if (p._stamp > r) r = p._stamp;
            return r;
        }
    }

    private static int s_lastStamp;
    private int _stamp;

    /// <summary>The transform this one hangs under; null at the root of a scene.</summary>
    public Transform? Parent => _parent;
    /// <summary>How many children hang directly under this transform.</summary>
    public int ChildCount => _children.Count;
    /// <summary>The child at <paramref name="index"/>, in the order the children were added.</summary>
    public Transform GetChild(int index) => _children[index];
    /// <summary>The transforms directly under this one, in the order they were added.</summary>
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The children as the list itself, for the engine's walks that visit many objects a frame.</summary>
    internal List<Transform> ChildList => _children;

    /// <summary>The top of this transform's tree (itself at the root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Position in the parent's frame, in metres before the parent's scale (the world's at the root).
    /// </summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation in the parent's frame (normalised when set).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale along the object's own axes, 1 for its modelled size.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// <see cref="LocalRotation"/> as Euler angles in degrees (Z, then X, then Y), each in [0, 360) when read.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.FromEuler(value);
    }

    /// <summary>
    /// Position in the world, in metres; setting it keeps the parent and works out the local position.
    /// </summary>
    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        set
        {
            if (_parent == null) _localPosition = value;
            else _localPosition = _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>
    /// Rotation in the world (normalised when set); setting it keeps the parent and works out the local rotation.
    /// </summary>
    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>
    /// <see cref="Rotation"/> as Euler angles in degrees (Z, then X, then Y), each in [0, 360) when read.
    /// </summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>World scale as a product of the local scales (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return _worldScale; } }

    /// <summary>The object's forward (+Z) in the world, unit length.</summary>
    public Vector3 Forward => MathEx.Rotate(Rotation, MathEx.Forward);
    /// <summary>The object's right (+X) in the world, unit length.</summary>
    public Vector3 Right => MathEx.Rotate(Rotation, MathEx.Right);
    /// <summary>The object's up (+Y) in the world, unit length.</summary>
    public Vector3 Up => MathEx.Rotate(Rotation, MathEx.Up);

    /// <summary>Sets the world position and rotation in one write (the subtree is marked changed once).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // One write: the subtree is marked once, not once for each half of the pose.
        var q = Quaternion.Normalize(rotation);
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = q;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
        }
        MarkDirty();
    }

    /// <summary>Sets the local position and rotation in one write.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>A point in the object's frame (scaled, rotated and moved) in the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return _worldPosition + MathEx.Rotate(_worldRotation, local * _worldScale);
    }

    /// <summary>A world point in the object's frame: the inverse of <see cref="TransformPoint"/>.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = MathEx.Rotate(Quaternion.Inverse(_worldRotation), world - _worldPosition);
        return new Vector3(SafeDiv(v.X, _worldScale.X), SafeDiv(v.Y, _worldScale.Y), SafeDiv(v.Z, _worldScale.Z));
    }

    /// <summary>A direction from this transform's frame into the world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => MathEx.Rotate(Rotation, local);

    /// <summary>A world direction into this transform's frame (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => MathEx.Rotate(Quaternion.Inverse(Rotation), world);

    /// <summary>A world vector into this transform's frame, scale included.</summary>
    public Vector3 InverseTransformVector(Vector3 world)
    {
        var v = InverseTransformDirection(world);
        var s = LossyScale;
        return new Vector3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }

    /// <summary>
    /// Turns the object so its forward points at <paramref name="worldTarget"/>, with the world's up as up; a target at
    /// its own position changes nothing.
    /// </summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathEx.Up);

    /// <summary>
    /// Turns the object so its forward points at <paramref name="worldTarget"/>, its up as near <paramref
    /// name="worldUp"/> as it can be; a target at its own position changes nothing.
    /// </summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, worldUp);
    }

    /// <summary>Moves the object by <paramref name="worldDelta"/> metres along the world's axes.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns the object about its own axes by Euler angles in degrees (Z, then X, then Y).</summary>
    public void Rotate(Vector3 localEulerDegrees) => LocalRotation = _localRotation * MathEx.FromEuler(localEulerDegrees);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.OnParentChanged(oldParent);
    }

    /// <summary>
    /// The direct child named <paramref name="childName"/>, or null (grandchildren are not searched).
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == childName) return c;
        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or hangs anywhere under it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void RemoveChildRaw(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        // Thread-safe: runtimes on other threads (tests run in parallel) write their own transforms.
        _stamp = Interlocked.Increment(ref s_lastStamp);
        MarkWorldStale();
    }

    // A stale transform's descendants are all stale: a world value is only made fresh after its parent's.
    private void MarkWorldStale()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldStale();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.UpdateWorld();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            _worldPosition = _parent._worldPosition + MathEx.Rotate(_parent._worldRotation, _localPosition * _parent._worldScale);
        }
        _worldDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
