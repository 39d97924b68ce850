namespace Shardfall.Engine.Timing;

/// <summary>What a <see cref="Wait"/> waits for.</summary>
public enum WaitKind : byte
{
    /// <summary>The next frame's routine step.</summary>
    NextFrame,
    /// <summary>Seconds of scaled game time.</summary>
    Seconds,
    /// <summary>Seconds of real time, whatever the time scale.</summary>
    RealSeconds,
    /// <summary>The end of the next physics step.</summary>
    FixedStep,
    /// <summary>A condition that turns true.</summary>
    Until,
    /// <summary>A condition that turns false.</summary>
    While,
    /// <summary>Another routine's end.</summary>
    Routine,
}
