namespace Shardfall.Engine.Effects;

/// <summary>A phone buzz; the desktop has nothing to buzz, so it does nothing there.</summary>
public sealed record HapticStep : FeedbackStep
{
    public float Strength { get; set; } = 0.5f;
}
