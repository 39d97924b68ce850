/*
 * Checks which world labels the layout leaves drawn, and how strongly. Make turns a Label
 * description into a live object, RenderWorld lays the labels out for a camera, and the tests read
 * IsDrawn and Fade back from the objects. Most tests call the layout themselves with the fixed
 * Camera; the last one lets a host step do it through a camera in the scene. What an earlier
 * layout decided can matter to the next, so each test starts with a host of its own.
 */
using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Rendering;

/// <summary>
/// How the world's labels share the screen: a label that gives way is left out where it would meet a nearer one or a
/// place kept clear, labels too small to read are left out, and a label fades as the camera nears its plane.
/// The camera stands at the origin looking along +z; a label's place is (x, y, distance ahead).
/// </summary>
public class LabelLayoutTests
{
    /// <summary>
    /// A point straight ahead lands at the screen's middle, (270, 480), which is also the middle of
    /// the 40-pixel square at (250, 460) in the cases. With Far at 200, the label at 250 m is out
    /// by distance although its height of 5 would still make it about 17 pixels high; the one at
    /// 150 m is under 3 pixels.
    /// </summary>
    private static readonly CameraState Camera = new()
    {
        Position = Vector3.Zero,
        Rotation = Quaternion.Identity,
        FieldOfView = 60f,
        Near = 0.1f,
        Far = 200f,
    };

    public sealed record Label(string Text, float X, float Y, float Z, bool GiveWay = true, float Height = 0.5f);

    /// <summary>
    /// Drawn holds one flag per label in the order of Labels, not by distance. A null rectangle
    /// means that nothing is kept clear.
    /// </summary>
    public sealed record Case(string Name, Label[] Labels, bool[] Drawn, UiRect? KeptClear = null, UiRect? KeptClearOfAll = null)
    {
        /// <summary>
        /// Gives the test runner the short name in place of a record's full list of members.
        /// </summary>
        public override string ToString() => Name;
    }

    // The screen is 540 x 960 (y up); at 10 m ahead a metre is about 83 pixels.
    public static TheoryData<Case> Cases => new()
    {
        new("apart, both drawn", [new("-10", -2f, 0f, 10f), new("-10", 2f, 0f, 12f)], [true, true]),
        new("the farther of two that meet gives way", [new("-10", 0f, 0f, 12f), new("-10", 0.1f, 0.05f, 10f)], [false, true]),
        new("one standing its ground is drawn over a nearer one that gives way",
            [new("+40", 0f, 0f, 12f, GiveWay: false), new("-10", 0.1f, 0f, 10f)], [true, false]),
        new("of two standing their ground the nearer is drawn",
            [new("+40", 0f, 0f, 12f, GiveWay: false), new("x2", 0.1f, 0f, 10f, GiveWay: false)], [false, true]),
        new("a place kept clear holds off a label that gives way", [new("-10", 0f, 0f, 10f)], [false], KeptClear: new UiRect(250, 460, 40, 40)),
        new("a place kept clear leaves a label standing its ground", [new("+40", 0f, 0f, 10f, GiveWay: false)], [true], KeptClear: new UiRect(250, 460, 40, 40)),
        new("a bar kept clear of every label holds off one standing its ground",
            [new("+40", 0f, 0f, 10f, GiveWay: false)], [false], KeptClearOfAll: new UiRect(250, 460, 40, 40)),
        new("a place kept clear elsewhere changes nothing", [new("-10", 0f, 0f, 10f)], [true], KeptClear: new UiRect(0, 0, 40, 40)),
        new("too far to read", [new("-10", 0f, 0f, 150f)], [false]),
        new("past the far plane", [new("-10", 0f, 0f, 250f, Height: 5f)], [false]),
        new("a far row seen from low thins out", [
            new("-10", 0.6f, -1f, 10f), new("-10", -0.6f, -1f, 12f), new("-10", 0.6f, -1f, 14f), new("-10", -0.6f, -1f, 16f)],
            [true, true, false, false]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LabelsThatWouldMeetAreLeftOutNearestFirst(Case c)
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        // Select is lazy: without ToList the labels would not exist yet when the layout runs.
        var labels = c.Labels.Select(Make).ToList();
        // Both kinds of rectangle must be handed over before the layout. This one holds off labels
        // that give way, the next one all labels.
        if (c.KeptClear is { } clear) world.KeepClear(clear);
        if (c.KeptClearOfAll is { } all) world.KeepClearOfEveryLabel(all);
        world.LayOutLabels(Camera, ApproximateTextMeasurer.Instance);
        Assert.Equal(c.Drawn, labels.Select(l => l.IsDrawn).ToArray());
    }

    /// <summary>
    /// Runs three layouts over the same two labels, because the margin applies to a label that the
    /// previous layout left out.
    /// </summary>
    [Fact]
    public void ALabelLeftOutComesBackOnlyWhenClearByAMargin()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var near = Make(new Label("-10", 0f, 0f, 10f));
        var far = Make(new Label("-10", 0.1f, 0f, 12f));
        world.LayOutLabels(Camera, ApproximateTextMeasurer.Instance);
        Assert.False(far.IsDrawn);
        // Just clear of the near one's letters: still out, or it would flicker on the edge.
        near.TryGetScreenInk(Camera, ApproximateTextMeasurer.Instance, out var nearInk, out _);
        far.TryGetScreenInk(Camera, ApproximateTextMeasurer.Instance, out var farInk, out _);
        // Works back from the ink's height in pixels to the scale at 12 m, taking the ink as three
        // quarters of the label's 0.5 m: about 26 pixels over 0.375 m is some 69 pixels a metre.
        float pixelsPerMetre = farInk.Height / (0.5f * 0.75f);
        // Half the sum of both ink heights is where the boxes just touch, about 0.41 m up. The
        // extra 0.02 m leaves a gap of little more than one pixel, too small for the label to come
        // back.
        far.Transform.Position = new Vector3(0f, (nearInk.Height + farInk.Height) / 2 / pixelsPerMetre + 0.02f, 12f);
        world.LayOutLabels(Camera, ApproximateTextMeasurer.Instance);
        Assert.False(far.IsDrawn);
        far.Transform.Position = new Vector3(0f, 1.5f, 12f);
        world.LayOutLabels(Camera, ApproximateTextMeasurer.Instance);
        Assert.True(far.IsDrawn);
    }

    /// <summary>
    /// The expected values fit a straight ramp from half of FadeNearPlane up to the whole of it:
    /// with 7, a caption at 5.25 m gets (5.25 - 3.5) / 3.5 = 0.5. Nearer than 3.5 m, or behind the
    /// camera, it is 0.
    /// </summary>
    [Theory]
    [InlineData(12f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(5.25f, 0.5f)]
    [InlineData(3.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(-2f, 0f)]
    public void ACaptionFadesAsTheCameraNearsItsPlane(float metresAhead, float fade)
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Of(host.Runtime);
        var caption = Make(new Label("NEW", 0f, 1f, metresAhead));
        caption.FadeNearPlane = 7f;
        world.LayOutLabels(Camera, ApproximateTextMeasurer.Instance);
        Assert.Equal(fade, caption.Fade, 3);
        Assert.Equal(fade >= WorldTextLabel.MinDrawnAlpha, caption.IsDrawn);
    }

    /// <summary>
    /// Never calls the layout itself, so the flags can only come from the host's step.
    /// </summary>
    [Fact]
    public void TheLayoutRunsAtTheEndOfEveryFrameThroughTheMainCamera()
    {
        using var host = new HeadlessHost();
        host.Runtime.RethrowExceptions = true;
        var brain = new GameObject("Camera").AddComponent<CameraBrain>();
        // The same place and direction as the fixed Camera, so labels at 10 m and 12 m meet here
        // as they do in the tests above.
        brain.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var near = Make(new Label("-10", 0f, 0f, 10f));
        var far = Make(new Label("-10", 0.1f, 0f, 12f));
        host.Step();
        Assert.True(near.IsDrawn);
        Assert.False(far.IsDrawn);
    }

    /// <summary>
    /// Creates the object in the current runtime, so a host has to exist before this is called.
    /// </summary>
    private static WorldTextLabel Make(Label l)
    {
        var label = new GameObject(l.Text).AddComponent<WorldTextLabel>();
        label.Transform.Position = new Vector3(l.X, l.Y, l.Z);
        label.Text = l.Text;
        label.Height = l.Height;
        label.GiveWay = l.GiveWay;
        return label;
    }
}
