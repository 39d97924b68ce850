namespace Shardfall.Engine.Effects;

/// <summary>A phone buzz; the desktop has nothing to buzz, so it does nothing there.</summary>
public sealed record HapticStep : FeedbackStep
{
    /// <summary>How hard the buzz would be, 0..1.</summary>
    public float Strength { get; set; } = 0.5f;
}
