using System.Numerics;
using Shardfall.Editor.Window;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering;

namespace Shardfall.Editor.Tests;

/// <summary>The handles and the picking turn the pointer's pixels into the segment's metres and pieces.</summary>
public sealed class ViewMathTests
{
    private static readonly Letterbox Box = new(1280, 800);

    public static TheoryData<float, float, int> Poses() => new()
    {
        { 0f, 35f, 0 }, { 0f, 35f, 1 }, { 0f, 35f, 2 },
        { 60f, 20f, 0 }, { -120f, 50f, 2 }, { 30f, 70f, 1 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void AHandleFollowsThePointerAlongItsAxis(float yaw, float pitch, int axis)
    {
        var camera = new OrbitCamera { Focus = new Vector3(1, 0, 12), Distance = 25 };
        camera.Orbit(yaw, pitch - camera.Pitch);
        var view = camera.State;
        var anchor = new Vector3(2, 0.5f, 10);
        // The pointer on the picture of a point of the axis points at that point, foreshortened or not.
        foreach (float metres in new[] { 2f, 0.5f, -1.5f, 6f })
        {
            var pointer = ViewMath.ToWindow(view, Box, anchor + ViewMath.Axis(axis) * metres)!.Value;
            Assert.Equal(metres, ViewMath.AxisParameter(view, Box, anchor, ViewMath.Axis(axis), pointer)!.Value, 0.01f);
        }
        // The handle's end is under the pointer placed on it, and no handle is under a pointer far away.
        var end = ViewMath.ToWindow(view, Box, anchor + ViewMath.Axis(axis) * 3f)!.Value;
        Assert.Equal(axis, ViewMath.HandleUnder(view, Box, anchor, 3f, end + new Vector2(2, -2)));
        Assert.Equal(-1, ViewMath.HandleUnder(view, Box, anchor, 3f, end + new Vector2(200, 200)));
    }

    [Fact]
    public void PickingChoosesTheSmallestPieceUnderThePointer()
    {
        var camera = new OrbitCamera { Focus = new Vector3(0, 0, 10), Distance = 25 };
        var view = camera.State;
        Bounds? floor = Bounds.FromMinMax(new Vector3(-5, -1, 0), new Vector3(5, 0, 20));
        Bounds? coin = Bounds.FromMinMax(new Vector3(-0.4f, 0.3f, 9.6f), new Vector3(0.4f, 1.1f, 10.4f));
        var pieces = new List<Bounds?> { coin, null, floor };

        var onCoin = ViewMath.ToWindow(view, Box, new Vector3(0, 0.7f, 10))!.Value;
        var onFloor = ViewMath.ToWindow(view, Box, new Vector3(3, 0, 4))!.Value;
        Assert.Equal(0, ViewMath.Pick(view, Box, pieces, onCoin));
        Assert.Equal(2, ViewMath.Pick(view, Box, pieces, onFloor));
        Assert.Equal(-1, ViewMath.Pick(view, Box, pieces, new Vector2(5, 5)));
    }
}
