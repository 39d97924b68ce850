using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Effects;

/// <summary>Swells a transform's scale by <see cref="Punch"/> and back over the duration (the sequence's own object when no target).</summary>
public sealed record ScalePunchStep : FeedbackStep
{
    /// <summary>The transform to swell; null swells the sequence's own object.</summary>
    public Transform? Target { get; set; }
    /// <summary>Scale added at the peak, e.g. (0.2, 0.2, 0.2) for a 20% swell.</summary>
    public Vector3 Punch { get; set; } = new(0.2f, 0.2f, 0.2f);

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        var t = Target ?? seq.Transform;
        st.Target = t;
        st.SavedScale = t.LocalScale;
    }

    internal override void Update(FeedbackSequence seq, ref StepState st, float progress)
    {
        if (st.Target is Transform t && t.GameObject.IsAlive) t.LocalScale = st.SavedScale + Punch * MathF.Sin(MathF.PI * progress);
    }

    internal override void End(FeedbackSequence seq, ref StepState st, bool stopped)
    {
        if (st.Target is Transform t && t.GameObject.IsAlive) t.LocalScale = st.SavedScale;
    }

    internal override FeedbackStep CopyFor(Component source, Component clone) => this with { Target = CloneRemap.Map(source, clone, Target) };
}
