namespace Shardfall.Engine.Timing;

/// <summary>Identifies a started routine. Stale handles (finished or stopped routines) are harmless.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? Routine;
    internal readonly int Generation;

    internal RoutineHandle(Routine routine)
    {
        Routine = routine;
        Generation = routine.Generation;
    }

    /// <summary>True while the routine has steps left and was not stopped.</summary>
    public bool IsRunning => Routine != null && Routine.Generation == Generation && Routine.Alive;

    /// <summary>
    /// True for a handle given by a start, false for the default value; a finished routine's handle stays valid.
    /// </summary>
    public bool IsValid => Routine != null;

    /// <summary>True when both handles name the same start of a routine.</summary>
    public bool Equals(RoutineHandle other) => ReferenceEquals(Routine, other.Routine) && Generation == other.Generation;
    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Routine, Generation);
    /// <summary>True when both handles name the same start of a routine.</summary>
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    /// <summary>True when the handles name different starts of a routine, or one names none.</summary>
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
