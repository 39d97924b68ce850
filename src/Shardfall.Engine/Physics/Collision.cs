using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Physics;

/// <summary>
/// A solid contact as seen by the receiver of <see cref="Component.OnContactBegin"/> / Stay / End. One instance is
/// reused: it is valid only during the callback (copy what you need).
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _buffer = [];
    private int _first, _count;
    private bool _flip;

    internal Collision() { }

    /// <summary>The other collider (the one touched).</summary>
    public Collider Collider { get; private set; } = null!;
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; private set; }
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;
    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Touched body's velocity minus the receiver's at the contact points, from the velocities before the solver
    /// resolved the contact: an approaching impact gives <c>Dot(RelativeVelocity, normal) &gt; 0</c>.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse the receiver got from the contact in the last solve (N·s).</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Number of contact points (0 for an end caused by a collider leaving the world).</summary>
    public int ContactCount => _count;

    /// <summary>Contact point <paramref name="index"/>, normal pointing from the touched body to the receiver.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        var c = _buffer[_first + index];
        return _flip ? c.Flipped() : c;
    }

    /// <summary>Copies the contact points into <paramref name="destination"/>; returns how many were written.</summary>
    public int GetContacts(Span<ContactPoint> destination)
    {
        int n = Math.Min(destination.Length, _count);
        for (int i = 0; i < n; i++) destination[i] = GetContact(i);
        return n;
    }

    internal void Set(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity, Vector3 impulse, ContactPoint[] buffer, int first, int count, bool flip)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        _buffer = buffer;
        _first = first;
        _count = count;
        _flip = flip;
    }
}
