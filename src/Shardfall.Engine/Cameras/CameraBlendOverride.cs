namespace Shardfall.Engine.Cameras;

/// <summary>A blend time for one pair of views; a null end matches any view.</summary>
public sealed record CameraBlendOverride(VirtualCamera? From, VirtualCamera? To, float Seconds, BlendCurve Curve = BlendCurve.EaseInOut);
