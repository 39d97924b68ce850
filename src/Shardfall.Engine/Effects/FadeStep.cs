using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Effects;

/// <summary>Fades a UI group (or the screen fader) from its alpha, or <see cref="From"/>, to <see cref="To"/> over the duration.</summary>
public sealed record FadeStep : FeedbackStep
{
    /// <summary>The UI group or fader to fade; null does nothing.</summary>
    public IFadeable? Target { get; set; }
    /// <summary>Start alpha; null starts from where the target is.</summary>
    public float? From { get; set; }
    /// <summary>The alpha at the end: 0 see-through, 1 opaque. A stopped fade lands here at once.</summary>
    public float To { get; set; } = 1f;

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        if (Target == null) return;
        st.Saved.X = From ?? Target.Alpha;
        Target.Alpha = st.Saved.X;
    }

    internal override void Update(FeedbackSequence seq, ref StepState st, float progress)
    {
        if (Target != null) Target.Alpha = st.Saved.X + (To - st.Saved.X) * progress;
    }

    internal override void End(FeedbackSequence seq, ref StepState st, bool stopped)
    {
        // A cover stopped half-way still lands, so a screen is never left half-faded.
        if (Target != null) Target.Alpha = To;
    }

    internal override FeedbackStep CopyFor(Component source, Component clone) => this with { Target = CloneRemap.MapAny(source, clone, Target) as IFadeable };
}
