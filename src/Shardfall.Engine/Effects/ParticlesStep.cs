using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Effects;

/// <summary>Plays, stops or emits from a <see cref="ParticleEffect"/>.</summary>
public sealed record ParticlesStep : FeedbackStep
{
    /// <summary>The effect to drive; null, or one destroyed, does nothing.</summary>
    public ParticleEffect? Effect { get; set; }
    /// <summary>Whether the step starts, stops or bursts the effect.</summary>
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
