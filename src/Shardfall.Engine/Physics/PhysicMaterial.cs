namespace Shardfall.Engine.Physics;

/// <summary>
/// Surface response of a collider: friction and bounciness. Jitter2 keeps these per body, so a body uses the
/// material of its first collider that has one (static colliders have a body of their own per object, which
/// is what trampolines and floors need).
/// </summary>
public sealed class PhysicMaterial
{
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>Friction coefficient, 0 (ice) and up. Default 0.6.</summary>
    public float Friction
    {
        get => _friction;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); _friction = value; }
    }

    /// <summary>Bounciness 0 (dead) to 1 (keeps all speed).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1f);
            _bounciness = value;
        }
    }
}
