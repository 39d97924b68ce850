namespace Shardfall.Engine.Timing;

public enum WaitKind : byte
{
    NextFrame,
    Seconds,
    RealSeconds,
    FixedStep,
    Until,
    While,
    Routine,
}
