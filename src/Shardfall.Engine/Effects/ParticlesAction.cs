namespace Shardfall.Engine.Effects;

/// <summary>What a <see cref="ParticlesStep"/> does to its particle effect.</summary>
public enum ParticlesAction : byte
{
    /// <summary>Starts the effect emitting.</summary>
    Play,
    /// <summary>Stops the effect emitting; particles in flight live out their lives.</summary>
    Stop,
    /// <summary>Emits a burst of <see cref="ParticlesStep.Count"/> particles at once.</summary>
    Emit,
}
