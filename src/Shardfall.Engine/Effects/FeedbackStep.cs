using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Effects;

/// <summary>
/// One timed step of a <see cref="FeedbackSequence"/>: it starts <see cref="Delay"/> seconds of game time after
/// the sequence plays and, when it has a <see cref="Duration"/>, runs for that long. Steps are plain data
/// records: content fills them, code finds one by kind and changes its values.
/// </summary>
public abstract record FeedbackStep
{
    /// <summary>Seconds of game time from the sequence's play to this step's start.</summary>
    public float Delay { get; set; }
    /// <summary>Seconds the step runs for; 0 for a step that acts once (a sound, a switch).</summary>
    public float Duration { get; set; }
    /// <summary>False skips the step when the sequence plays.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Optional name to find the step by (two sounds in one sequence).</summary>
    public string Label { get; set; } = "";

    internal virtual void Start(FeedbackSequence seq, ref StepState st) { }
    /// <summary>Progress 0..1 through the duration.</summary>
    internal virtual void Update(FeedbackSequence seq, ref StepState st, float progress) { }
    /// <summary>The step ran to its end, or the sequence stopped it early (then it puts things back).</summary>
    internal virtual void End(FeedbackSequence seq, ref StepState st, bool stopped) { }
    /// <summary>This step with its references moved into a clone of the sequence's tree.</summary>
    internal virtual FeedbackStep CopyFor(Component source, Component clone) => this with { };
}
