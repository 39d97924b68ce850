using System.Numerics;

namespace Shardfall.Engine.Rendering.Particles;

/// <summary>What a live particle looks like this frame: the backend draws each as a camera-facing quad.</summary>
public struct ParticleVertex
{
    /// <summary>World position (local-space effects are already carried along with their object).</summary>
    public Vector3 Position;
    /// <summary>Edge length of the quad in world units.</summary>
    public float Size;
    /// <summary>Linear RGBA 0..1.</summary>
    public Vector4 Color;
}
