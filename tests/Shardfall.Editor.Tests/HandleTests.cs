using System.Numerics;
using System.Text.Json.Nodes;
using Shardfall.Editor.Model;
using Shardfall.Editor.Window;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Input;

namespace Shardfall.Editor.Tests;

/// <summary>The rotation rings and scale squares turn a drag of the pointer into a turn or a stretch of the selection.</summary>
public sealed class HandleTests : IDisposable
{
    private static readonly Letterbox Box = new(1280, 800);
    private static readonly Vector3 Anchor = new(2, 0.5f, 10);
    private readonly ContentFolder _content = new();
    private readonly SegmentEditor _editor;

    public HandleTests()
    {
        _content.WriteSegment("small", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "small.json")));
        _editor = SegmentEditor.Open(_content.Directory, "small");
    }

    public void Dispose()
    {
        _editor.Dispose();
        _content.Dispose();
    }

    private static CameraState View(float yaw, float pitch)
    {
        var camera = new OrbitCamera { Focus = new Vector3(1, 0, 12), Distance = 25 };
        camera.Orbit(yaw, pitch - camera.Pitch);
        return camera.State;
    }

    private JsonObject Piece(int index) => PieceJson.ToNode(_editor.Pieces[index].Record);

    /// <summary>Where a drag of the ring about <paramref name="axis"/> from one angle to another says it turned.</summary>
    private static float RingDrag(in CameraState view, int axis, float from, float to)
    {
        const float Radius = 3f;
        var press = ViewMath.ToWindow(view, Box, ViewMath.RingPoint(Anchor, axis, Radius, from))!.Value;
        var release = ViewMath.ToWindow(view, Box, ViewMath.RingPoint(Anchor, axis, Radius, to))!.Value;
        float start = ViewMath.RingAngle(view, Box, Anchor, axis, press)!.Value;
        float end = ViewMath.RingAngle(view, Box, Anchor, axis, release)!.Value;
        return ViewMath.TurnBetween(start, end);
    }

    public static TheoryData<float, float, int, float, float> RingDrags() => new()
    {
        // yaw, pitch, axis, the angle the drag starts at on the ring, how far it turns
        { 30f, 35f, 1, 20f, 37f }, { 30f, 35f, 1, 170f, 25f }, { 30f, 35f, 1, -60f, -80f },
        { 60f, 20f, 0, 40f, 52f }, { -120f, 50f, 2, 100f, -33f }, { 150f, 60f, 1, -170f, -20f },
    };

    [Theory]
    [MemberData(nameof(RingDrags))]
    public void ADragAlongARingTurnsByTheAngleItSweeps(float yaw, float pitch, int axis, float from, float turn)
    {
        var view = View(yaw, pitch);
        // Across ±180 the turn is still the short way round, not a whole turn the other way.
        Assert.Equal(turn, RingDrag(view, axis, from, from + turn), 0.05f);
        // The pointer on a ring picks that ring (not the other two, nor one far away).
        var on = ViewMath.ToWindow(view, Box, ViewMath.RingPoint(Anchor, axis, 3f, from + 10f))!.Value;
        Assert.Equal(axis, ViewMath.RingUnder(view, Box, Anchor, 3f, on + new Vector2(1, -1)));
        Assert.Equal(-1, ViewMath.RingUnder(view, Box, Anchor, 3f, new Vector2(5, 5)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ThePieceTurnsTheWayThePointerSweepsTheRing(int axis)
    {
        // A point of the piece on the ring at 0 degrees, turned as the game turns a piece's rotation, lands where
        // the pointer is after sweeping the same angle along the ring.
        foreach (float degrees in new[] { 30f, 90f, -45f })
        {
            var euler = ViewMath.Axis(axis) * degrees;
            var turned = Vector3.Transform(ViewMath.RingPoint(Vector3.Zero, axis, 1f, 0f), Shardfall.Engine.Scenes.MathEx.FromEuler(euler));
            var swept = ViewMath.RingPoint(Vector3.Zero, axis, 1f, degrees);
            Assert.True(Vector3.Distance(turned, swept) < 1e-4f, $"about {axis} by {degrees}: the piece went to {turned}, the pointer to {swept}");
        }
    }

    [Fact]
    public void ARingDragTurnsThePieceSnappedToTheTurningStepOrFreely()
    {
        var view = View(30f, 35f);
        _editor.SelectAt([0]);
        _editor.Rotate(1, RingDrag(view, 1, 20f, 57f));         // 37 degrees, snapped to 30
        Assert.Equal("[0,30,0]", Piece(0)["rotation"]!.ToJsonString());
        _editor.Snap = false;
        _editor.Rotate(1, RingDrag(view, 1, 20f, 57f));
        Assert.Equal(67f, Piece(0)["rotation"]![1]!.GetValue<float>(), 0.05f);
    }

    public static TheoryData<float, float, int, float> ScaleDrags() => new()
    {
        // yaw, pitch, axis, the stretch the handle is dragged to
        { 30f, 35f, 0, 1.26f }, { 60f, 20f, 2, 0.5f }, { -120f, 50f, 0, 2.2f }, { 0f, 35f, 0, 1.5f },
    };

    [Theory]
    [MemberData(nameof(ScaleDrags))]
    public void AScaleHandleDraggedAlongItsAxisStretchesByItsDistance(float yaw, float pitch, int axis, float stretch)
    {
        var view = View(yaw, pitch);
        const float Reach = 1.8f;
        var press = ViewMath.ToWindow(view, Box, Anchor + ViewMath.Axis(axis) * Reach)!.Value;
        var release = ViewMath.ToWindow(view, Box, Anchor + ViewMath.Axis(axis) * Reach * stretch)!.Value;
        Assert.Equal(axis, ViewMath.HandleUnder(view, Box, Anchor, Reach, press));
        float from = ViewMath.AxisParameter(view, Box, Anchor, ViewMath.Axis(axis), press)!.Value;
        float to = ViewMath.AxisParameter(view, Box, Anchor, ViewMath.Axis(axis), release)!.Value;
        Assert.Equal(stretch, ViewMath.ScaleFactor(from, to), 0.01f);
    }

    [Fact]
    public void AScaleDragStretchesThePieceOnTheGridOrFreelyAndNeverThroughItsAnchor()
    {
        _editor.SelectAt([0]);
        _editor.Scale(new Vector3(ViewMath.ScaleFactor(1.8f, 1.8f * 1.26f), 1, 1));     // 10 → 12.6, on the grid 12.5
        Assert.Equal(12.5f, Piece(0)["size"]![0]!.GetValue<float>());
        _editor.Snap = false;
        _editor.Scale(new Vector3(ViewMath.ScaleFactor(2f, 3f), 1, 1));
        Assert.Equal(18.75f, Piece(0)["size"]![0]!.GetValue<float>(), 0.001f);
        // Dragged past the anchor the piece shrinks to a sliver instead of turning inside out.
        Assert.Equal(0.05f, ViewMath.ScaleFactor(2f, -1f));
    }
}
