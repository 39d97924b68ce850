namespace Shardfall.Engine.Cameras;

/// <summary>Frame in which <see cref="VirtualCamera.FollowOffset"/> is read.</summary>
public enum OffsetSpace : byte
{
    /// <summary>The offset is added in world axes (the camera keeps its heading when the target turns).</summary>
    World,
    /// <summary>The offset turns with the follow target.</summary>
    Target,
}
