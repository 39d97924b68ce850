using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>
/// One Jitter2 body as the adapter keeps it: the object that owns it (a rigid body's object,
/// or the object of static colliders), its colliders, and the offset between the object's transform and the
/// body's centre of mass (Jitter2 puts the body's position at its centre of mass).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody? j, GameObject owner, Rigidbody? rigidbody)
    {
        World = world;
        J = j!;
        Owner = owner;
        OwnerTransform = owner.Transform;
        Rigidbody = rigidbody;
        if (j != null) j.Tag = this;
    }

    public readonly PhysicsWorld World;
    /// <summary>The Jitter2 body; null only for a body built ahead that has not come into play yet.</summary>
    public RigidBody J { get; private set; }

    /// <summary>True for a body built ahead that has no Jitter2 body yet (see <see cref="PhysicsWorld.BuildAhead"/>).</summary>
    public bool WaitsForJitterBody => J == null;

    /// <summary>Gives a body built ahead its Jitter2 body, as it first comes into play.</summary>
    public void TakeJitterBody(RigidBody j)
    {
        J = j;
        j.Tag = this;
    }
    public readonly GameObject Owner;
    public readonly Transform OwnerTransform;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new();

    /// <summary>Index in the world's body list (swap-removal).</summary>
    public int Slot = -1;
    /// <summary>Index in the world's moving-body list, or -1 for static bodies.</summary>
    public int MovingSlot = -1;
    /// <summary>The world's step round after which this body was last written by code or rebuilt (it may have moved).</summary>
    public int TouchedRound = -1;
    /// <summary>The last step round after which this body was awake.</summary>
    public int ActiveRound = -1;

    /// <summary>Centre of mass in the owner's rotated (unscaled) frame: world COM = P + R·ComLocal.</summary>
    public Vector3 ComLocal;
    /// <summary>The owner's transform revision the body last agreed with (written by us or synced from code).</summary>
    public int SyncedRevision = int.MinValue;
    public Vector3 SyncedScale = Vector3.One;
    /// <summary>True when some collider sits on a child object (its local placement must be watched).</summary>
    public bool HasChildColliders;

    // Interpolation: owner pose after the last two fixed steps.
    public Vector3 PrevPosition, CurrPosition;
    public Quaternion PrevRotation = Quaternion.Identity, CurrRotation = Quaternion.Identity;

    // Velocities before the solver ran this step (contact relative velocity).
    public Vector3 PreVelocity, PreAngularVelocity;

    public bool IsStatic => Rigidbody == null;

    /// <summary>
    /// The collider whose shape has <paramref name="first"/>, else the one whose shape has <paramref name="second"/>,
    /// or null: which of a contact's two shape ids is this body's, in one pass over its colliders.
    /// </summary>
    public Collider? FindByShapeIds(ulong first, ulong second)
    {
        var list = Colliders;
        Collider? other = null;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i].Shape;
            if (s == null) continue;
            ulong id = s.ShapeId;
            if (id == first) return list[i];
            if (id == second) other ??= list[i];
        }
        return other;
    }

    /// <summary>Velocity of the body's material at a world point, from the velocities before the solve.</summary>
    public Vector3 PreVelocityAt(Vector3 point)
    {
        if (Rigidbody == null) return Vector3.Zero;
        var r = point - J.Position.ToV();
        return PreVelocity + Vector3.Cross(PreAngularVelocity, r);
    }

    public void SetPose(Vector3 position, Quaternion rotation, bool resetInterpolation)
    {
        CurrPosition = position;
        CurrRotation = rotation;
        if (resetInterpolation)
        {
            PrevPosition = position;
            PrevRotation = rotation;
        }
    }

    public override string ToString() => $"body of {Owner.Name}";
}
