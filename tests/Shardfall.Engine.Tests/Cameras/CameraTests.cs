/*
 * Checks how a CameraBrain picks and blends between virtual cameras, how shake behaves, and how
 * world points map to the screen. Rig builds a brain with two views ten units apart on X, so the X
 * of the brain's state tells how far a blend has come. Tests create the fixture first, then the
 * cameras, and step the host, since the brain updates its state during frames. The projection test
 * uses a bare CameraState and no scene.
 */
using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Presentation;

public class CameraTests
{
    private static VirtualCamera View(string name, Vector3 position, int priority = 10)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    /// <summary>
    /// Both views share the default priority of 10, so it is the selector's Play that decides
    /// between them.
    /// </summary>
    private static (CameraBrain Brain, CameraStateSelector Selector, VirtualCamera Start, VirtualCamera Movement) Rig()
    {
        var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        var start = View("Start", new Vector3(0, 0, 0));
        var movement = View("Movement", new Vector3(10, 0, 0));
        var selector = new GameObject("Cameras").AddComponent<CameraStateSelector>();
        selector.Bind("Start", start);
        selector.Bind("Movement", movement);
        return (brain, selector, start, movement);
    }

    [Fact]
    public void SelectorBlendsToTheEngagedViewAndLandsOnItAfterTheBlendTime()
    {
        using var fx = new PresentationFixture();
        var (brain, selector, start, movement) = Rig();
        selector.Play("Start");
        // The brain must be live on Start before Movement is engaged, so that there is a view to
        // blend from.
        fx.Host.Step();
        Assert.Equal(start, brain.LiveView);
        Assert.Equal(Vector3.Zero, brain.State.Position);

        selector.Play("Movement");
        fx.Host.Run(15); // a quarter second of the default half second
        Assert.Equal(movement, brain.LiveView);
        Assert.True(brain.IsBlending);
        float x = brain.State.Position.X;
        Assert.InRange(x, 2f, 8f);               // eased, near the middle
        Assert.Same(brain, CameraBrain.MainOf(fx.Runtime));

        // 15 + 16 = 31 frames, one more than the 30 that half a second takes at 60 per second.
        fx.Host.Run(16);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), brain.State.Position);
        // The brain also writes the blended position to its own transform.
        Assert.Equal(brain.State.Position, brain.Transform.Position);
    }

    [Theory]
    [InlineData(0.0, 1)]    // a cut lands at once
    [InlineData(1.0, 60)]   // a per-pair override replaces the default half second
    public void PerPairBlendOverrideSetsTheBlendTime(double seconds, int framesToLand)
    {
        using var fx = new PresentationFixture();
        var (brain, selector, start, movement) = Rig();
        brain.SetBlend(start, movement, (float)seconds);
        selector.Play("Start");
        fx.Host.Step();
        selector.Play("Movement");

        // Stops one frame short of landing: for the one-second blend that is 59 frames, and for
        // the cut it is none, which is why the next check is skipped there.
        fx.Host.Run(framesToLand - 1);
        if (framesToLand > 1) Assert.NotEqual(10f, brain.State.Position.X);
        fx.Host.Run(1);
        Assert.Equal(10f, brain.State.Position.X, 4);
    }

    [Fact]
    public void HighestPriorityLiveViewWinsAndADisabledOneHandsBack()
    {
        using var fx = new PresentationFixture();
        var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        // Without a blend the new view's position is reached in the same frame as the switch, so
        // one step is enough before each check.
        brain.DefaultBlendSeconds = 0f;
        var low = View("Low", new Vector3(1, 0, 0), priority: 5);
        var high = View("High", new Vector3(2, 0, 0), priority: 20);
        fx.Host.Step();
        Assert.Equal(high, brain.LiveView);
        high.Enabled = false;
        fx.Host.Step();
        Assert.Equal(low, brain.LiveView);
        Assert.Equal(1f, brain.State.Position.X);
    }

    [Fact]
    public void ShakeMovesTheCameraThenDiesOutAndIsTheSameForTheSameSeed()
    {
        // Each run has its own fixture, so the second starts from the same state as the first and
        // must repeat it exactly.
        float[] Run()
        {
            using var fx = new PresentationFixture();
            var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
            View("Still", Vector3.Zero);
            fx.Host.Step();
            brain.Shake(0.5f, 0.3f);
            // 24 frames are 0.4 s, past the 0.3 s shake, so the last offset must be exactly zero.
            var offsets = new float[24];
            for (int i = 0; i < offsets.Length; i++) { fx.Host.Step(); offsets[i] = brain.ShakeOffset.Length(); }
            return offsets;
        }
        var a = Run();
        Assert.True(a[0] > 0f);
        Assert.Equal(0f, a[^1]);
        Assert.Equal(a, Run());
    }

    /// <summary>
    /// The expected values are for a 540 by 960 frame with Y growing upwards. 0.5773503 is the
    /// tangent of half a 60 degree vertical view, and 0.5625 is width over height. For the point
    /// (5, 0, 10), 5 / 10 = 0.5 leads to X = 270 + 415.7 = 685.7, which lies beyond the right edge
    /// and is still projected, not clamped.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 270, 480)]          // straight ahead: the middle of the screen
    [InlineData(5, 0, 10, 270 + 270 * 0.5 / 0.5773503 / 0.5625, 480)] // right of the view is right on screen
    [InlineData(0, -5, 10, 270, 480 - 480 * 0.5 / 0.5773503)]          // below is lower
    public void WorldToScreenProjectsIntoThePortraitFrame(double x, double y, double z, double sx, double sy)
    {
        var cam = CameraState.Default;
        cam.Position = Vector3.Zero;
        var s = CameraProjection.WorldToScreen(cam, new Vector3((float)x, (float)y, (float)z));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        // The third component is the depth in front of the camera, not a screen coordinate.
        Assert.Equal(z, s.Z, 4);

        var (origin, dir) = CameraProjection.ScreenToRay(cam, new Vector2(s.X, s.Y));
        // A screen point has lost its depth, so the known distance is walked along the ray. This
        // lands on the point again only if the direction has unit length.
        var back = origin + dir * (new Vector3((float)x, (float)y, (float)z) - origin).Length();
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }
}
