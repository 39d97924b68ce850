namespace Shardfall.Engine.Cameras;

/// <summary>How a blend moves from one view to the next.</summary>
public enum BlendCurve : byte { Cut, Linear, EaseInOut }
