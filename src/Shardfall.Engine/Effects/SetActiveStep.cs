using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Effects;

/// <summary>Switches an object on or off.</summary>
public sealed record SetActiveStep : FeedbackStep
{
    /// <summary>The object to switch; null, or one destroyed, does nothing.</summary>
    public GameObject? Target { get; set; }
    /// <summary>True switches it on, false off.</summary>
    public bool Active { get; set; } = true;

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        if (Target != null && Target.IsAlive) Target.SetActive(Active);
    }

    internal override FeedbackStep CopyFor(Component source, Component clone) => this with { Target = CloneRemap.Map(source, clone, Target) };
}
