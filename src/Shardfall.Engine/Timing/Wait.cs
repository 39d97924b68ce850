namespace Shardfall.Engine.Timing;

/// <summary>
/// What a routine waits for before its next step. A value type: yielding one allocates nothing. Condition
/// waits are tested once per frame, in the routine step of the frame.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Value;
    internal readonly Func<bool>? Condition;
    internal readonly RoutineHandle Other;

    private Wait(WaitKind kind, double value = 0, Func<bool>? condition = null, RoutineHandle other = default)
    {
        Kind = kind;
        Value = value;
        Condition = condition;
        Other = other;
    }

    /// <summary>Resume on the next frame's routine step.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);
    /// <summary>Resume once this many seconds of scaled game time have passed (never in the same frame).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, Decimal(seconds));
    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, Decimal(seconds));
    /// <summary>Resume right after the next physics step.</summary>
    public static Wait FixedStep => new(WaitKind.FixedStep);
    /// <summary>Resume on the first frame the condition holds (tested once per frame, from the next frame on).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));
    /// <summary>Resume on the first frame the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));
    /// <summary>Resume once another routine has finished or was stopped.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, other: routine);

    // The seconds as they were written: 0.3f is 0.300000012 in binary, which 18 frames of 1/60 s (0.3) would miss.
    private static double Decimal(float seconds) =>
        float.IsFinite(seconds) && MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    /// <summary>The kind of wait, with its seconds when it has some, for the log.</summary>
    public override string ToString() => Kind switch
    {
        WaitKind.Seconds or WaitKind.RealSeconds => $"{Kind}({Value})",
        _ => Kind.ToString(),
    };
}
