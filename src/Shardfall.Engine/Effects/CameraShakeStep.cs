using Shardfall.Engine.Cameras;

namespace Shardfall.Engine.Effects;

/// <summary>Shakes the main camera for the step's duration (0.3 s when it has none).</summary>
public sealed record CameraShakeStep : FeedbackStep
{
    /// <summary>Largest offset of the shake in metres.</summary>
    public float Amplitude { get; set; } = 0.2f;

    internal override void Start(FeedbackSequence seq, ref StepState st) =>
        CameraBrain.MainOf(seq.RuntimeOf)?.Shake(Amplitude, Duration > 0 ? Duration : 0.3f);
}
