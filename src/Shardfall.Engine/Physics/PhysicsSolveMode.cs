namespace Shardfall.Engine.Physics;

/// <summary>Jitter2's solve modes as the game sees them; deterministic is what replays need.</summary>
public enum PhysicsSolveMode
{
    /// <summary>Jitter2's usual solve: fast, its result may differ between runs with several threads.</summary>
    Regular,
    /// <summary>
    /// The same input gives the same bodies on every run and machine, as replays and the state hash need.
    /// </summary>
    Deterministic,
}
