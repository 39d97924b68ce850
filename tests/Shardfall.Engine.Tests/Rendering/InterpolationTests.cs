/*
 * Drops a ball in a headless host and compares, for sixty frames, the pose it is drawn at with the
 * pose physics gives it. Each frame steps the host first and then reads both poses and the
 * interpolation alpha, so they belong to the same moment. A child without a body of its own checks
 * that the drawn pose carries down the hierarchy.
 */
using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Rendering;

public class InterpolationTests
{
    [Fact]
    public void AFallingBodyIsDrawnBetweenItsLastTwoFixedStepPoses()
    {
        using var host = new HeadlessHost(1);
        host.Runtime.RethrowExceptions = true;
        host.Runtime.Logger.Sink = null;
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        var child = new GameObject("marker");
        child.Transform.SetParent(ball.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);

        var world = RenderWorld.Of(host.Runtime);
        bool sawBetween = false;
        // NaN stands for no earlier frame, so the first pass skips the comparison.
        float previousY = float.NaN;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float drawn = world.PoseOf(ball.Transform).Translation.Y;
            float actual = ball.Transform.Position.Y;
            float alpha = host.Runtime.Physics.InterpolationAlpha;
            Assert.True(drawn >= actual - 1e-4f, $"frame {i}: drawn {drawn} below the body {actual}");
            if (alpha > 0.01f && alpha < 0.99f && drawn > actual + 1e-4f) sawBetween = true;
            if (!float.IsNaN(previousY)) Assert.True(drawn <= previousY + 1e-4f, "the drawn ball must never jump back up");
            previousY = drawn;
            // The child is drawn at its place on the drawn body.
            Assert.Equal(drawn + 1f, world.PoseOf(child.Transform).Translation.Y, 3);
        }
        // Drawing the ball right at the body would pass the checks above, so at least one frame
        // must lie strictly between two steps.
        Assert.True(sawBetween);
    }
}
