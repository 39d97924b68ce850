using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Cameras;

/// <summary>The main camera after blending and shake: what the renderer draws from.</summary>
/// <remarks>
/// Axes follow the game's transforms: the camera looks along its rotation's +Z, with +Y up and +X to the right
/// of the picture. <see cref="CameraProjection"/> projects with exactly this convention, so a backend whose
/// native handedness differs must mirror to match it.
/// </remarks>
public struct CameraState
{
    /// <summary>Where the camera is, in world metres.</summary>
    public Vector3 Position;
    /// <summary>Which way the camera faces: it looks along this rotation's +Z.</summary>
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    /// <summary>The near clipping distance in metres: nothing closer is drawn.</summary>
    public float Near;
    /// <summary>The far clipping distance in metres: nothing farther is drawn.</summary>
    public float Far;

    /// <summary>
    /// A camera 5 m up and 10 m back from the origin looking along +Z, 60° field of view, clipping at 0.1 and 500 m:
    /// the pose before any view drives it.
    /// </summary>
    public static CameraState Default => new()
    {
        Position = new Vector3(0, 5, -10),
        Rotation = Quaternion.Identity,
        FieldOfView = 60f,
        Near = 0.1f,
        Far = 500f,
    };

    /// <summary>The direction the camera looks (unit length).</summary>
    public readonly Vector3 Forward => MathEx.Rotate(Rotation, MathEx.Forward);
    /// <summary>The picture's up in the world (unit length).</summary>
    public readonly Vector3 Up => MathEx.Rotate(Rotation, MathEx.Up);
    /// <summary>The picture's right in the world (unit length).</summary>
    public readonly Vector3 Right => MathEx.Rotate(Rotation, MathEx.Right);

    /// <summary>Blend of two poses: position and lens lerped, rotation slerped.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraState
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            Rotation = Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            FieldOfView = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
            Near = a.Near + (b.Near - a.Near) * t,
            Far = a.Far + (b.Far - a.Far) * t,
        };
    }
}
