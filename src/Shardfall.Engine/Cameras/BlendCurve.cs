namespace Shardfall.Engine.Cameras;

/// <summary>How a blend moves from one view to the next.</summary>
public enum BlendCurve : byte
{
    /// <summary>No blend: the next view at once.</summary>
    Cut,
    /// <summary>At an even rate over the blend's seconds.</summary>
    Linear,
    /// <summary>Slow at the start and at the end of the blend (smoothstep).</summary>
    EaseInOut,
}
