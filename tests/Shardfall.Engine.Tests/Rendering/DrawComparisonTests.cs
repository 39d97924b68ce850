/*
 * Draws one scene in a real window, first through the engine and then as a flat copy, and requires
 * the two pictures to be equal. The test method decides whether it can run here, makes the host,
 * has BuildScene fill its runtime, runs twenty frames and then asks the host for the comparison.
 * BuildScene places its objects by hand and uses Shape for those that are a mesh with a material.
 * The scene has to stand before the frames run, because the comparison works on the state they
 * leave.
 */
using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Tests.Shared;

namespace Shardfall.Engine.Tests.Rendering;

/// <summary>
/// The bench's draw figure compares the engine with a flat copy of the same frame drawn with raylib calls alone:
/// the figure means something only while the copy draws the very same picture, pass for pass.
/// </summary>
public class DrawComparisonTests
{
    [SkippableFact]
    public void TheFlatCopyDrawsTheEnginesPicturePixelForPixel()
    {
        // Checked before a child process or a window is asked for, so a machine without a display
        // reports a skip instead of a failure.
        Skip.IfNot(Display.IsAvailable(out var reason), reason + " Run the tests under xvfb-run to include the window.");
        // True means the test has been handed over, so this process leaves before it makes a host.
        if (ChildProcessTest.Delegate(this)) return;
        using var host = new GameHost(seed: 1, width: 540, height: 960, audio: false, vsync: false) { TargetFps = 0 };
        host.Runtime.RethrowExceptions = true;
        BuildScene(host.Runtime);
        host.Run(20);
        var result = host.CompareDraw(rounds: 1, framesPerRound: 2);
        // Two empty pictures would be equal too, so the draw count has to show that the scene was
        // really drawn before the equality means anything.
        Assert.True(result.DrawCalls > 12, $"only {result.DrawCalls} draw calls: the scene is not what this test means to draw");
        Assert.True(result.SamePicture, "the flat copy of the frame does not draw the engine's picture");
        Assert.True(result.EngineMs > 0 && result.RawMs > 0);
    }

    /// <summary>Every pass: repeated and single toon shapes with outlines and contact shadows, a patterned floor, the backdrop, glass, liquid, a sprite, a label and particles.</summary>
    private static void BuildScene(Runtime runtime)
    {
        // GameObject's constructor takes no runtime, so the right one must be current before the
        // first object is made.
        runtime.MakeCurrent();
        // The floor runs from z = -15 to 65 and the camera follows at about z = -3, so the floor
        // crosses the whole fog range from 15 to 50.
        var settings = RenderWorld.Of(runtime).Settings;
        (settings.Fog, settings.FogStart, settings.FogEnd) = (true, 15f, 50f);
        var view = new GameObject("Camera").AddComponent<VirtualCamera>();
        view.GameObject.AddComponent<CameraBrain>();
        var target = new GameObject("Camera Target").Transform;
        target.Position = new Vector3(0, 1f, 6f);
        view.LookAt = view.Follow = target;
        view.FollowOffset = new Vector3(0, 6.5f, -9f);

        // Centred at -0.2 and 0.4 thick, the floor has its top at y = 0, which is where the crates
        // and cylinders stand.
        var floor = Shape("Floor", MeshFactory.Box(14, 0.4f, 80), new Material(ShaderKind.Toon) { Color = new Vector4(0.7f, 0.7f, 0.8f, 1) }, new Vector3(0, -0.2f, 25));
        floor.SharedMaterial!.SetColor(ShaderProperty.Pattern, new Vector4(1f, 0.15f, 0.08f, 0));
        var hills = new Material(ShaderKind.Toon) { Color = new Vector4(0.4f, 0.6f, 0.3f, 1), Backdrop = true };
        for (int i = 0; i < 4; i++) Shape("Hill", MeshFactory.Sphere(6), hills, new Vector3(-14 + i * 9, -2, 45));
        var outlined = new Material(ShaderKind.Toon) { Color = new Vector4(0.9f, 0.5f, 0.4f, 1) };
        outlined.SetFloat(ShaderProperty.OutlineWidth, 0.04f);
        // One mesh and one material serve all twelve crates, which makes them the repeated shape.
        // They stand in three rows of four: x from -3.3 to 3.3, z at 2, 4.5 and 7.
        var cube = MeshFactory.Box(1, 1, 1);
        for (int i = 0; i < 12; i++) Shape("Crate", cube, outlined, new Vector3((i % 4 - 1.5f) * 2.2f, 0.5f, 2 + (i / 4) * 2.5f)).CastShadow = true;
        var tinted = Shape("Tinted", MeshFactory.Cylinder(0.5f, 1.2f), outlined, new Vector3(3.5f, 0.6f, 9));
        // The block recolours this one renderer, while the crates go on using the material's own
        // colour.
        var block = new MaterialPropertyBlock();
        block.SetColor(ShaderProperty.Color, new Vector4(0.2f, 0.5f, 0.9f, 1));
        tinted.SetPropertyBlock(block);
        tinted.CastShadow = true;
        var glass = Shape("Glass", MeshFactory.Cylinder(0.6f, 1.4f), new Material(ShaderKind.Glass) { Color = new Vector4(0.8f, 0.9f, 1f, 0.35f) }, new Vector3(-3.5f, 0.7f, 6));
        glass.CastShadow = true;
        // The liquid spans y 0.05 to 1.25 at radius 0.5, inside the glass (0 to 1.4, radius 0.6),
        // so it is seen through the glass.
        Shape("Liquid", MeshFactory.Cylinder(0.5f, 1.2f), new Material(ShaderKind.Liquid) { Color = new Vector4(0.9f, 0.3f, 0.2f, 1) }, new Vector3(-3.5f, 0.65f, 6));

        var sprite = new GameObject("Ring").AddComponent<WorldSprite>();
        sprite.Transform.Position = new Vector3(1, 0.05f, 5);
        var sign = new GameObject("Sign").AddComponent<WorldTextLabel>();
        sign.Transform.Position = new Vector3(0, 2.5f, 8f);
        sign.SetNumber(-25);
        var sparks = new GameObject("Sparks").AddComponent<ParticleEffect>();
        sparks.Transform.Position = new Vector3(0, 1.5f, 7);
        sparks.MaxParticles = 64;
        // With so long a life and no speed, the sparks neither run out nor drift while the frames
        // are drawn.
        sparks.StartLifetime = new Vector2(1e6f, 1e6f);
        sparks.StartSpeed = new Vector2(0, 0);
        sparks.ShapeRadius = 2;
        sparks.Emit(40);
    }

    /// <summary>
    /// Sets SharedMaterial and not Material, so shapes given the same material go on sharing one
    /// instance.
    /// </summary>
    private static Renderer Shape(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<Renderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
