using System.Numerics;

namespace Shardfall.Engine.Cameras;

/// <summary>The main camera after blending and shake: what the renderer draws from.</summary>
public struct CameraState
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float Near;
    public float Far;

    public static CameraState Default => new()
    {
        Position = new Vector3(0, 5, -10),
        Rotation = Quaternion.Identity,
        FieldOfView = 60f,
        Near = 0.1f,
        Far = 500f,
    };
}
