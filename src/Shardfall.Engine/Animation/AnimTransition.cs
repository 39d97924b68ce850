namespace Shardfall.Engine.Animation;

/// <summary>
/// A way from one state (<see cref="From"/>; "*" or empty for any state) to <see cref="To"/>, taken when all of
/// its conditions hold: the trigger is set (and is then used up), the boolean has the value, the clip has played
/// to <see cref="ExitTime"/> (a fraction of its length). A transition without any condition waits for the end.
/// </summary>
public sealed record AnimTransition
{
    /// <summary>The state the transition leaves from; "*" or empty for any state.</summary>
    public string From { get; set; } = "*";
    /// <summary>The name of the state the transition enters, from its start.</summary>
    public string To { get; set; } = "";
    /// <summary>The trigger that must be set, used up when the transition is taken; empty for none.</summary>
    public string Trigger { get; set; } = "";
    /// <summary>The boolean that must have <see cref="BoolValue"/>; empty for none.</summary>
    public string Bool { get; set; } = "";
    /// <summary>The value <see cref="Bool"/> must have.</summary>
    public bool BoolValue { get; set; } = true;
    /// <summary>
    /// The fraction of the clip's length that must have played first; null for no such wait (the end, 1, when there is
    /// neither a trigger nor a boolean).
    /// </summary>
    public float? ExitTime { get; set; }
}
