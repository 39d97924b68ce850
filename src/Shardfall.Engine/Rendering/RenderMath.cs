using System.Numerics;
using Shardfall.Engine.Cameras;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Camera matrices in the row-vector convention of System.Numerics. Our world is left-handed (the camera
/// looks along +z); the view matrix mirrors z so the result is the right-handed eye space of OpenGL, with a
/// clip depth of −1..1. The mirror turns our clockwise triangles counter-clockwise on screen, which is what
/// OpenGL culls as front faces.
/// </summary>
public static class RenderMath
{
    /// <summary>The camera's view matrix: world to OpenGL's right-handed eye space (z mirrored).</summary>
    public static Matrix4x4 View(in CameraState camera) =>
        Matrix4x4.CreateTranslation(-camera.Position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(camera.Rotation)))
        * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// The camera's perspective matrix for a picture of width over height <paramref name="aspect"/>, clip depth -1..1;
    /// the field of view is held to 1..179 degrees and the near plane to at least 1 mm.
    /// </summary>
    public static Matrix4x4 Projection(in CameraState camera, float aspect)
    {
        float near = MathF.Max(camera.Near, 1e-3f);
        float far = MathF.Max(camera.Far, near + 1e-2f);
        float f = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
