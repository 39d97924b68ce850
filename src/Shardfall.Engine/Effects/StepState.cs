using System.Numerics;

namespace Shardfall.Engine.Effects;

/// <summary>What a step remembers while it runs (the scale it punches from, the colour it flashes over).</summary>
internal struct StepState
{
    public bool Started, Done;
    public Vector4 Saved;
    public Vector3 SavedScale;
    public object? Target;
}
