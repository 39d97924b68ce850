using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Scenes;

namespace Shardfall.Editor.Window;

/// <summary>
/// The editor's free camera: it circles a focus point at a distance. Dragging turns it round the focus
/// (yaw about the world's up, pitch over it), panning slides the focus across the picture, zooming changes
/// the distance. The usual views look along the track, across it, or straight down.
/// </summary>
public sealed class OrbitCamera
{
    public const float MinDistance = 2f, MaxDistance = 400f, MaxPitch = 89f;

    public Vector3 Focus { get; set; } = new(0, 0, 10);
    /// <summary>Degrees about the up axis; 0 looks along +z, the way the course runs.</summary>
    public float Yaw { get; set; }
    /// <summary>Degrees above the horizon the camera looks down from.</summary>
    public float Pitch { get; set; } = 35f;
    public float Distance { get; set; } = 30f;
    public float FieldOfView { get; set; } = 50f;

    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(Yaw * MathEx.Deg2Rad, Pitch * MathEx.Deg2Rad, 0f);

    public Vector3 Position => Focus - MathEx.Rotate(Rotation, MathEx.Forward) * Distance;

    public CameraState State => new()
    {
        Position = Position, Rotation = Rotation, FieldOfView = FieldOfView, Near = 0.1f, Far = 1000f,
    };

    /// <summary>Turns by degrees; the pitch stops short of straight up and down.</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        Yaw = (Yaw + yawDegrees) % 360f;
        Pitch = Math.Clamp(Pitch + pitchDegrees, -MaxPitch, MaxPitch);
    }

    /// <summary>Slides the focus in the picture's plane, in fractions of the distance (the picture follows the pointer).</summary>
    public void Pan(float right, float up)
    {
        var r = MathEx.Rotate(Rotation, MathEx.Right);
        var u = MathEx.Rotate(Rotation, MathEx.Up);
        Focus += (r * right + u * up) * Distance;
    }

    /// <summary>Closer for steps above 0, farther below; each step is a tenth of the distance.</summary>
    public void Zoom(float steps) => Distance = Math.Clamp(Distance * MathF.Pow(0.9f, steps), MinDistance, MaxDistance);

    public enum View { Along, Across, Top, Behind }

    public void Look(View view)
    {
        (Yaw, Pitch) = view switch
        {
            View.Along => (0f, 25f),
            View.Behind => (180f, 25f),
            View.Across => (-90f, 10f),
            _ => (0f, MaxPitch),
        };
    }
}
