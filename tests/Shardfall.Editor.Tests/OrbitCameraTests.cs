using System.Numerics;
using Shardfall.Editor.Window;
using Shardfall.Engine.Cameras;

namespace Shardfall.Editor.Tests;

/// <summary>The editor's free camera keeps its focus in the middle of the picture however it is turned.</summary>
public sealed class OrbitCameraTests
{
    [Theory]
    [InlineData(0f, 35f, 30f)]
    [InlineData(90f, 10f, 12f)]
    [InlineData(-135f, 80f, 50f)]
    [InlineData(200f, -30f, 5f)]
    public void TheFocusStaysInTheMiddleOfThePictureAtTheChosenDistance(float yaw, float pitch, float distance)
    {
        var camera = new OrbitCamera { Focus = new Vector3(1, 2, 15), Distance = distance };
        camera.Orbit(yaw, pitch - camera.Pitch);
        var screen = CameraProjection.WorldToScreen(camera.State, camera.Focus);
        Assert.Equal(270f, screen.X, 0.01f);
        Assert.Equal(480f, screen.Y, 0.01f);
        Assert.Equal(distance, screen.Z, 0.01f);
        Assert.Equal(distance, Vector3.Distance(camera.Position, camera.Focus), 0.01f);
    }

    [Fact]
    public void PanningSlidesThePictureAndZoomAndPitchStopAtTheirLimits()
    {
        var camera = new OrbitCamera();
        var before = camera.Focus;
        camera.Pan(0.1f, 0.05f);                         // the focus moves right and up in the picture…
        var old = CameraProjection.WorldToScreen(camera.State, before);
        Assert.True(old.X < 270f && old.Y < 480f, $"the old focus is now at {old}");   // …so the old one lies left and below

        camera.Zoom(1000f);
        Assert.Equal(OrbitCamera.MinDistance, camera.Distance);
        camera.Zoom(-1000f);
        Assert.Equal(OrbitCamera.MaxDistance, camera.Distance);
        camera.Orbit(0f, 500f);
        Assert.Equal(OrbitCamera.MaxPitch, camera.Pitch);
        camera.Look(OrbitCamera.View.Top);
        Assert.True(camera.State.Forward.Y < -0.99f);
        camera.Look(OrbitCamera.View.Along);
        Assert.True(camera.State.Forward.Z > 0.8f);       // looking down the course, the way it runs
    }
}
