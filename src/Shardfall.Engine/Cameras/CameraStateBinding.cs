namespace Shardfall.Engine.Cameras;

/// <summary>One named camera state and the view that shows it.</summary>
public sealed record CameraStateBinding(string State, VirtualCamera Camera);
