namespace Shardfall.Engine.Animation;

/// <summary>
/// A way from one state (<see cref="From"/>; "*" or empty for any state) to <see cref="To"/>, taken when all of
/// its conditions hold: the trigger is set (and is then used up), the boolean has the value, the clip has played
/// to <see cref="ExitTime"/> (a fraction of its length). A transition without any condition waits for the end.
/// </summary>
public sealed record AnimTransition
{
    public string From { get; set; } = "*";
    public string To { get; set; } = "";
    public string Trigger { get; set; } = "";
    public string Bool { get; set; } = "";
    public bool BoolValue { get; set; } = true;
    public float? ExitTime { get; set; }
}
