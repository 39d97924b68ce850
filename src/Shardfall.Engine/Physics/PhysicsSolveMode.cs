namespace Shardfall.Engine.Physics;

/// <summary>Jitter2's solve modes as the game sees them; deterministic is what replays need.</summary>
public enum PhysicsSolveMode
{
    Regular,
    Deterministic,
}
