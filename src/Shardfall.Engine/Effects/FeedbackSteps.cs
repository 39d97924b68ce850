using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Effects;

/// <summary>What a step remembers while it runs (the scale it punches from, the colour it flashes over).</summary>
internal struct StepState
{
    public bool Started, Done;
    public Vector4 Saved;
    public Vector3 SavedScale;
    public object? Target;
}

/// <summary>
/// One timed step of a <see cref="FeedbackSequence"/>: it starts <see cref="Delay"/> seconds of game time after
/// the sequence plays and, when it has a <see cref="Duration"/>, runs for that long. Steps are plain data
/// records: content fills them, code finds one by kind and changes its values.
/// </summary>
public abstract record FeedbackStep
{
    public float Delay { get; set; }
    public float Duration { get; set; }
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

/// <summary>Plays a clip once, at a volume and a pitch picked at random in [<see cref="PitchMin"/>, <see cref="PitchMax"/>].</summary>
public sealed record SoundStep : FeedbackStep
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public float PitchMin { get; set; } = 1f;
    public float PitchMax { get; set; } = 1f;

    /// <summary>Sets both ends of the pitch range (a pouring sound rising with the fill).</summary>
    public float Pitch { set { PitchMin = value; PitchMax = value; } }

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        float pitch = PitchMax > PitchMin ? seq.RuntimeOf.Random.Range(PitchMin, PitchMax) : PitchMin;
        SoundPlayers.Of(seq.RuntimeOf).Play(Clip, Volume, pitch);
    }
}

public enum ParticlesAction : byte { Play, Stop, Emit }

/// <summary>Plays, stops or emits from a <see cref="ParticleEffect"/>.</summary>
public sealed record ParticlesStep : FeedbackStep
{
    public ParticleEffect? Effect { get; set; }
    public ParticlesAction Action { get; set; }
    /// <summary>Particles for <see cref="ParticlesAction.Emit"/>.</summary>
    public int Count { get; set; } = 10;

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        if (Effect == null || !Effect.IsAlive) return;
        switch (Action)
        {
            case ParticlesAction.Play: Effect.Play(); break;
            case ParticlesAction.Stop: Effect.Stop(); break;
            case ParticlesAction.Emit: Effect.Emit(Count); break;
        }
    }

    internal override FeedbackStep CopyFor(Component source, Component clone) => this with { Effect = CloneRemap.MapComponent(source, clone, Effect) };
}

/// <summary>Shakes the main camera for the step's duration (0.3 s when it has none).</summary>
public sealed record CameraShakeStep : FeedbackStep
{
    public float Amplitude { get; set; } = 0.2f;

    internal override void Start(FeedbackSequence seq, ref StepState st) =>
        CameraBrain.MainOf(seq.RuntimeOf)?.Shake(Amplitude, Duration > 0 ? Duration : 0.3f);
}

/// <summary>Swells a transform's scale by <see cref="Punch"/> and back over the duration (the sequence's own object when no target).</summary>
public sealed record ScalePunchStep : FeedbackStep
{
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

/// <summary>Turns an image to <see cref="Color"/> and lets it fade back to its own colour over the duration.</summary>
public sealed record FlashStep : FeedbackStep
{
    public Image? Target { get; set; }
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

/// <summary>Fades a UI group (or the screen fader) from its alpha, or <see cref="From"/>, to <see cref="To"/> over the duration.</summary>
public sealed record FadeStep : FeedbackStep
{
    public IFadeable? Target { get; set; }
    /// <summary>Start alpha; null starts from where the target is.</summary>
    public float? From { get; set; }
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

/// <summary>Switches an object on or off.</summary>
public sealed record SetActiveStep : FeedbackStep
{
    public GameObject? Target { get; set; }
    public bool Active { get; set; } = true;

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        if (Target != null && Target.IsAlive) Target.SetActive(Active);
    }

    internal override FeedbackStep CopyFor(Component source, Component clone) => this with { Target = CloneRemap.Map(source, clone, Target) };
}

/// <summary>A phone buzz; the desktop has nothing to buzz, so it does nothing there.</summary>
public sealed record HapticStep : FeedbackStep
{
    public float Strength { get; set; } = 0.5f;
}
