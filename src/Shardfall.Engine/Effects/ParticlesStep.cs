using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Effects;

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
