using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Effects;

/// <summary>Turns an image to <see cref="Color"/> and lets it fade back to its own colour over the duration.</summary>
public sealed record FlashStep : FeedbackStep
{
    /// <summary>The image to flash; null does nothing.</summary>
    public Image? Target { get; set; }
    /// <summary>The flash's colour, linear RGBA 0..1, fading back to the image's own.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        if (Target == null) return;
        st.Saved = Target.Color;
        Target.Color = Color;
    }

    internal override void Update(FeedbackSequence seq, ref StepState st, float progress)
    {
        if (Target != null) Target.Color = Vector4.Lerp(Color, st.Saved, progress);
    }

    internal override void End(FeedbackSequence seq, ref StepState st, bool stopped)
    {
        if (Target != null) Target.Color = st.Saved;
    }

    internal override FeedbackStep CopyFor(Component source, Component clone) => this with { Target = CloneRemap.MapComponent(source, clone, Target) };
}
