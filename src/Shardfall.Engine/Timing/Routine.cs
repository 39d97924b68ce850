using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Timing;

/// <summary>A running routine: pooled, reused after it finishes (the handle's generation tells reuses apart).</summary>
internal sealed class Routine
{
    public int Generation;
    public bool Alive;
    public bool Running;
    public Component? Owner;
    public IEnumerator<Wait>? Body;
    public Wait Current;
    public long LastStepFrame;
    public long YieldFixedStep;
    public double ResumeAt;
}
