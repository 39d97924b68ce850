using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Content.Scenes;

/// <summary>
/// The scene the App plays until the course exists: a ball rolls down a 20° ramp onto the flat and knocks
/// over a row of boxes. It exercises the whole frame loop (fixed steps, contacts, sleeping) and gives the
/// determinism check a scene whose outcome depends on every step.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Runtime runtime)
    {
        runtime.MakeCurrent();
        if (runtime.Scenes.IndexOf(Name) < 0) runtime.Scenes.Register(Name, Populate);
        runtime.Scenes.LoadScene(Name);
    }

    /// <summary>Objects of the demo, created with their lifecycle held back until the scene is complete.</summary>
    public static void Populate(Scene scene)
    {
        const float slopeDegrees = 20f;
        const float rampLength = 12f;
        float rad = slopeDegrees * MathEx.Deg2Rad;

        var ground = new GameObject("Ground") { Tag = "Ground", Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 14f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 30f);

        // The ramp falls towards +Z; its top surface passes through (0, h, 0) at its upper end.
        var ramp = new GameObject("Ramp") { Tag = "Ground", Layer = Layers.Ground };
        float h = MathF.Sin(rad) * rampLength;
        ramp.Transform.Rotation = MathEx.FromEuler(slopeDegrees, 0, 0);
        ramp.Transform.Position = new Vector3(0, h / 2f - 0.5f * MathF.Cos(rad), -MathF.Cos(rad) * rampLength / 2f - 0.5f * MathF.Sin(rad));
        ramp.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, rampLength);

        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0.1f, h + 0.5f, -MathF.Cos(rad) * rampLength + 0.5f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 4f;

        // A wall at the far end keeps the ball on the board.
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 1f, 28.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 3f, 1f);

        for (int i = 0; i < 8; i++)
        {
            var box = new GameObject($"Box {i}");
            box.Transform.Position = new Vector3((i - 3.5f) * 0.9f, 0.4f, 10f + (i % 2) * 0.3f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            box.AddComponent<Rigidbody>().Mass = 0.5f;
        }
    }
}
