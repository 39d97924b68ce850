using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Cameras;

/// <summary>
/// Between the world and the game's 540×960 screen (x to the right, y up from the bottom), through a
/// <see cref="CameraState"/> with a portrait aspect of 540/960. The UI flies coins from world points with
/// this, and the game places its floating labels with it.
/// </summary>
public static class CameraProjection
{
    /// <summary>The reference screen's width in pixels.</summary>
    public const float ScreenWidth = 540f;
    /// <summary>The reference screen's height in pixels.</summary>
    public const float ScreenHeight = 960f;
    /// <summary>Width over height of the reference screen (portrait, 0.5625).</summary>
    public const float Aspect = ScreenWidth / ScreenHeight;

    /// <summary>
    /// Screen position of a world point: X, Y in reference pixels, Z the distance in front of the camera
    /// (negative when the point is behind it; X and Y are then meaningless).
    /// </summary>
    public static Vector3 WorldToScreen(in CameraState camera, Vector3 world) =>
        WorldToScreen(camera, world, Quaternion.Conjugate(camera.Rotation), TanHalfFieldOfView(camera));

    /// <summary>The tangent of half the camera's vertical field of view, which every projection through it scales by.</summary>
    public static float TanHalfFieldOfView(in CameraState camera) => MathF.Tan(camera.FieldOfView * 0.5f * MathEx.Deg2Rad);

    /// <summary>
    /// <see cref="WorldToScreen(in CameraState, Vector3)"/> with the camera's inverse rotation and
    /// <see cref="TanHalfFieldOfView"/> worked out once by the caller, for many points through the same camera.
    /// </summary>
    public static Vector3 WorldToScreen(in CameraState camera, Vector3 world, Quaternion inverseRotation, float tanHalf)
    {
        var local = MathEx.Rotate(inverseRotation, world - camera.Position);
        float depth = local.Z;
        float z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (z * tanHalf * Aspect);
        float ndcY = local.Y / (z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * ScreenWidth, (ndcY + 1f) * 0.5f * ScreenHeight, depth);
    }

    /// <summary>True when the point lies in front of the camera and inside the screen.</summary>
    public static bool IsOnScreen(in CameraState camera, Vector3 world)
    {
        var s = WorldToScreen(camera, world);
        return s.Z > camera.Near && s.X >= 0 && s.X <= ScreenWidth && s.Y >= 0 && s.Y <= ScreenHeight;
    }

    /// <summary>The ray from the camera through a screen point; the direction is normalised.</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenToRay(in CameraState camera, Vector2 screen)
    {
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathEx.Deg2Rad);
        float ndcX = screen.X / ScreenWidth * 2f - 1f;
        float ndcY = screen.Y / ScreenHeight * 2f - 1f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(MathEx.Rotate(camera.Rotation, local));
        return (camera.Position, dir);
    }
}
