using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Raylib;

namespace Shardfall.Engine.Tests.Rendering;

/// <summary>
/// The renderer leaves out what lies wholly outside the camera's view. Leaving out a box with any point in view
/// would cut a hole in the picture, so every dropped box must be out of view at every point; and what is plainly
/// out of view (behind the camera, past the far plane, off to a side) must be dropped, or nothing is saved.
/// </summary>
public class ViewCullingTests
{
    private const float Aspect = 540f / 960f;

    private static Vector4[] Planes(in CameraState camera)
    {
        var planes = new Vector4[6];
        RaylibRenderer.ViewPlanes(RenderMath.View(camera) * RenderMath.Projection(camera, Aspect), planes);
        return planes;
    }

    // Looking along +z from 2 m up: 60 degrees high, so about 34 wide; clipping at 0.1 and 100 m.
    private static CameraState Ahead => new() { Position = new Vector3(0, 2, 0), Rotation = Quaternion.Identity, FieldOfView = 60, Near = 0.1f, Far = 100 };

    public static TheoryData<string, Vector3, Vector3, float, bool> Cases => new()
    {
        { "a floor tile straight ahead", new Vector3(0, 0, 10), new Vector3(10, 1, 2), 0f, true },
        { "a floor tile right behind the camera", new Vector3(0, 0, -5), new Vector3(10, 1, 2), 0f, false },
        { "a tile reaching from behind the camera to in front of it", new Vector3(0, 0, 0), new Vector3(10, 1, 6), 0f, true },
        { "a building past the far plane", new Vector3(0, 0, 130), new Vector3(20, 40, 20), 0f, false },
        { "a building across the far plane", new Vector3(0, 0, 105), new Vector3(20, 40, 20), 0f, true },
        { "a post far off to the left", new Vector3(-30, 2, 10), new Vector3(1, 4, 1), 0f, false },
        { "a tall tower above the view", new Vector3(0, 30, 10), new Vector3(4, 4, 4), 0f, false },
        // tan(30 degrees) * 10 m = 5.77 m up from the eye at 10 m ahead: the top edge of the view.
        { "a box a hand's breadth over the top edge", new Vector3(0, 2 + 5.77f + 0.5f + 0.3f, 10), new Vector3(1, 1, 0.01f), 0f, false },
        { "the same box with an outline shell reaching into view", new Vector3(0, 2 + 5.77f + 0.5f + 0.3f, 10), new Vector3(1, 1, 0.01f), 0.35f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABoxIsDrawnExactlyWhenItCanReachTheView(string what, Vector3 centre, Vector3 size, float grow, bool drawn)
    {
        Assert.True(RaylibRenderer.InView(Planes(Ahead), new Bounds(centre, size), grow) == drawn, what);
    }

    [Fact]
    public void NoBoxWithAPointInViewIsLeftOut()
    {
        var random = new Random(11);
        int kept = 0, dropped = 0;
        for (int n = 0; n < 200; n++)
        {
            var camera = new CameraState
            {
                Position = new Vector3(Next(-20, 20), Next(-5, 15), Next(-20, 20)),
                Rotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(Next(-3.1f, 3.1f), Next(-1.2f, 1.2f), Next(-0.3f, 0.3f))),
                FieldOfView = Next(30, 90), Near = Next(0.05f, 1f), Far = Next(30, 200),
            };
            var planes = Planes(camera);
            var viewProj = RenderMath.View(camera) * RenderMath.Projection(camera, Aspect);
            for (int b = 0; b < 40; b++)
            {
                var min = camera.Position + new Vector3(Next(-90, 70), Next(-40, 30), Next(-90, 70));
                var size = new Vector3(Next(0, 30), Next(0, 10), Next(0, 30));
                bool inView = RaylibRenderer.InView(planes, Bounds.FromMinMax(min, min + size), 0f);
                if (inView) { kept++; continue; }
                dropped++;
                for (int i = 0; i <= 6; i++)
                    for (int j = 0; j <= 6; j++)
                        for (int k = 0; k <= 6; k++)
                        {
                            var p = min + size * new Vector3(i / 6f, j / 6f, k / 6f);
                            var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
                            bool inside = clip.W > 0 && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W && MathF.Abs(clip.Z) <= clip.W;
                            Assert.False(inside, $"the box {min}..{min + size} was left out but {p} is in view of the camera at {camera.Position}");
                        }
            }
        }
        // The sample must hold both kinds, or it proves nothing.
        Assert.True(kept > 400 && dropped > 3000, $"{kept} kept, {dropped} dropped");

        float Next(float from, float to) => from + (float)random.NextDouble() * (to - from);
    }

    /// <summary>The toon program's fog factor at a point (its <c>applyFog</c>, in single precision).</summary>
    private static float FogFactor(Vector3 eye, Vector3 p, float start, float end) =>
        Math.Clamp(((eye - p).Length() - start) / MathF.Max(end - start, 0.001f), 0f, 1f);

    public static TheoryData<string, Vector3, float, bool, float, float, bool> OutlineCases => new()
    {
        { "a tile near the camera", new Vector3(0, 0, 20), 0.025f, true, 25, 90, true },
        { "a tile wholly past the fog's end", new Vector3(0, 0, 120), 0.025f, true, 25, 90, false },
        { "a tile whose near edge is just inside the fog's end", new Vector3(0, 0, 91), 0.025f, true, 25, 90, true },
        { "a tile past the fog's end whose shell reaches back into it", new Vector3(0, 0, 92.1f), 1.5f, true, 25, 90, true },
        { "a far tile with no fog", new Vector3(0, 0, 400), 0.025f, false, 25, 90, true },
        { "a far tile under a fog whose end lies before its start", new Vector3(0, 0, 400), 0.025f, true, 500, 90, true },
    };

    [Theory]
    [MemberData(nameof(OutlineCases))]
    public void AnOutlineIsDrawnUnlessAllOfItLiesInFullFog(string what, Vector3 centre, float grow, bool fog, float start, float end, bool drawn)
    {
        var box = new Bounds(centre, new Vector3(10, 1, 2));
        Assert.True(RaylibRenderer.OutlineShows(Vector3.Zero, box, grow, fog, start, end) == drawn, what);
    }

    [Fact]
    public void AnOutlineLeftOutHasNoPointTheFogLeavesAnyColourOf()
    {
        var random = new Random(5);
        int shown = 0, hidden = 0;
        for (int n = 0; n < 3000; n++)
        {
            float start = Next(0, 60), end = start + Next(-10, 80);
            var eye = new Vector3(Next(-5, 5), Next(0, 10), Next(-5, 5));
            var min = new Vector3(Next(-120, 120), Next(-20, 20), Next(-120, 120));
            var size = new Vector3(Next(0, 20), Next(0, 6), Next(0, 20));
            float grow = Next(0, 0.5f);
            if (RaylibRenderer.OutlineShows(eye, Bounds.FromMinMax(min, min + size), grow, true, start, end)) { shown++; continue; }
            hidden++;
            // The shell stands at most the outline's width out of the body: from each point of the box, the point
            // that far towards the eye.
            for (int i = 0; i <= 5; i++)
                for (int j = 0; j <= 5; j++)
                    for (int k = 0; k <= 5; k++)
                    {
                        var q = min + size * new Vector3(i / 5f, j / 5f, k / 5f);
                        var p = q + Vector3.Normalize(eye - q) * grow;
                        Assert.True(FogFactor(eye, p, start, end) == 1f, $"the outline of {min}..{min + size} was left out but the fog leaves {1 - FogFactor(eye, p, start, end)} of its colour at {p}");
                    }
        }
        Assert.True(shown > 300 && hidden > 300, $"{shown} shown, {hidden} left out");

        float Next(float from, float to) => from + (float)random.NextDouble() * (to - from);
    }
}
