using System.Diagnostics;
using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.App;

/// <summary>
/// A quick in-process side-by-side of one fixed physics step on a real level: the game builds the level (the bot
/// plays its first seconds), its box and sphere colliders, triggers included, are copied as they stand into an engine
/// host of their own and into a bare physics-library world (<see cref="RawJitterWorld"/>), one ball rolls down the
/// course in each, and the two are stepped in alternating rounds. The figure is the median round of each side and
/// their ratio; the engine's bytes per step are counted over all its rounds. Kinematic props are copied as static
/// colliders; capsules and hulls are left out (a handful per level).
/// <para>Run in a process of its own with the runtime's tiered compilation off (<see cref="RunInChild"/>): in a
/// process that has just played, the engine's code is fully compiled and the raw side's new code is not for seconds,
/// which measured the raw side at twice its real time.</para>
/// </summary>
public static class PhysicsSideBySide
{
    private const float Dt = Clock.DefaultFixedDeltaTime;

    /// <summary>The result for one level.</summary>
    public readonly record struct Result(int Level, int Pieces, double EngineMicroseconds, double RawMicroseconds, double EngineBytesPerStep)
    {
        /// <summary>Engine time over raw time.</summary>
        public double Ratio => RawMicroseconds > 0 ? EngineMicroseconds / RawMicroseconds : 0;
    }

    /// <summary>Measures catalogue entry <paramref name="level"/> (1 and up) over <paramref name="rounds"/> rounds of <paramref name="steps"/> steps a side.</summary>
    public static Result Measure(int level, int rounds = 9, int steps = 400)
    {
        var pieces = LevelColliderCopy.Read(level, out var start, "shardfall-bench-physics");
        using var host = new HeadlessHost(frameTime: Dt);
        host.Runtime.Logger.Sink = null;
        var engineBall = LevelColliderCopy.Place(pieces, start);

        var raw = new RawJitterWorld();
        foreach (var p in pieces) raw.AddStatic(p.Sphere, p.Position, p.Rotation, p.Scale, p.Center, p.Size, p.Trigger);
        var push = new Vector3(0, 0, 6);

        // Down the course from the start of each round, so both sides step the same stretch of the level.
        void EngineRound()
        {
            engineBall.Transform.Position = start;
            engineBall.Velocity = push;
            engineBall.AngularVelocity = Vector3.Zero;
            for (int i = 0; i < steps; i++) host.Step();
        }
        void RawRound()
        {
            raw.ResetBall(start, push);
            for (int i = 0; i < steps; i++) raw.Step(Dt);
        }

        return Time(EngineRound, RawRound, rounds, steps, pieces.Count) with { Level = level };
    }

    /// <summary>
    /// The same side by side on a synthetic course: 2000 static 1 m floor tiles, one sphere rolling back and forth and
    /// 50 dynamic boxes, nothing asleep (the engine's oldest physics budget, and no triggers).
    /// </summary>
    public static Result MeasureSyntheticCourse(int rounds = 9, int steps = 200)
    {
        const int tilesX = 40, tilesZ = 50, boxes = 50;
        static Vector3 Tile(int x, int z) => new(x - tilesX / 2f + 0.5f, -0.1f, z - tilesZ / 2f + 0.5f);
        static Vector3 Box(int i) => new((i % 10) * 3f - 13.5f, 0.5f, (i / 10) * 3f - 6f - 10f);
        var start = new Vector3(0, 0.5f, 5);
        var velocity = new Vector3(0, 0, 2);

        using var host = new HeadlessHost(frameTime: Dt);
        host.Runtime.Logger.Sink = null;
        host.Runtime.Physics.AllowSleeping = false;
        var raw = new RawJitterWorld(allowSleeping: false);
        for (int x = 0; x < tilesX; x++)
            for (int z = 0; z < tilesZ; z++)
            {
                var tile = new GameObject("Tile");
                tile.Transform.Position = Tile(x, z);
                tile.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
                raw.AddStatic(false, Tile(x, z), Quaternion.Identity, Vector3.One, Vector3.Zero, new Vector3(1, 0.2f, 1), trigger: false);
            }
        var ball = new GameObject("Ball");
        ball.Transform.Position = start;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var engineBall = ball.AddComponent<Rigidbody>();
        engineBall.AngularDrag = 0f;
        engineBall.Velocity = velocity;
        raw.ResetBall(start, velocity, undamped: true);
        for (int i = 0; i < boxes; i++)
        {
            var box = new GameObject("Box");
            box.Transform.Position = Box(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().AngularDrag = 0f;
            raw.AddDynamicBox(Box(i));
        }

        // The ball rolls back and forth, so every round steps the same scene.
        void EngineRound()
        {
            for (int i = 0; i < steps; i++) host.Step();
            engineBall.Velocity = -engineBall.Velocity;
        }
        void RawRound()
        {
            for (int i = 0; i < steps; i++) raw.Step(Dt);
            raw.ReverseBall();
        }
        return Time(EngineRound, RawRound, rounds, steps, raw.Pieces + boxes + 1);
    }

    private static Result Time(Action engineRound, Action rawRound, int rounds, int steps, int pieces)
    {
        engineRound(); rawRound(); engineRound(); rawRound();   // warm-up: the pools
        var engine = new double[rounds];
        var bare = new double[rounds];
        long bytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engineRound();
            engine[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / steps;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            t0 = Stopwatch.GetTimestamp();
            rawRound();
            bare[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / steps;
        }
        return new Result(0, pieces, Median(engine), Median(bare), (double)bytes / (rounds * steps));
    }

    /// <summary>The environment variable that makes a <c>--bench --headless</c> process measure only this, on the levels it lists.</summary>
    public const string LevelsVariable = "SHARDFALL_BENCH_PHYSICS_LEVELS";

    /// <summary>Measures <paramref name="levels"/> in a child process with every method fully compiled; null when the child gave nothing.</summary>
    public static System.Text.Json.JsonElement? RunInChild(IEnumerable<int> levels, string? contentDir)
    {
        var env = new Dictionary<string, string>
        {
            [LevelsVariable] = string.Join(",", levels),
            ["DOTNET_TieredCompilation"] = "0",
        };
        var args = new List<string> { "--bench", "--headless" };
        if (contentDir != null) { args.Add("--content"); args.Add(contentDir); }
        return SelfProcess.Run(env, args.ToArray()).Summary;
    }

    /// <summary>The child's side: measures the listed levels and prints their figures as one JSON line.</summary>
    public static int RunListed(string list)
    {
        var keys = new List<KeyValuePair<string, object>>();
        foreach (string item in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(item, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level) || level < 1) continue;
            var r = Measure(level);
            keys.Add(new($"physicsStepEngineUsLevel{level}", Math.Round(r.EngineMicroseconds, 2)));
            keys.Add(new($"physicsStepRawUsLevel{level}", Math.Round(r.RawMicroseconds, 2)));
            keys.Add(new($"physicsStepRatioLevel{level}", Math.Round(r.Ratio, 3)));
            keys.Add(new($"physicsStepBytesLevel{level}", Math.Round(r.EngineBytesPerStep, 2)));
            keys.Add(new($"physicsStepPiecesLevel{level}", r.Pieces));
        }
        var course = MeasureSyntheticCourse();
        keys.Add(new("physicsStepEngineUsSynthetic", Math.Round(course.EngineMicroseconds, 2)));
        keys.Add(new("physicsStepRawUsSynthetic", Math.Round(course.RawMicroseconds, 2)));
        keys.Add(new("physicsStepRatioSynthetic", Math.Round(course.Ratio, 3)));
        keys.Add(new("physicsStepBytesSynthetic", Math.Round(course.EngineBytesPerStep, 2)));
        Console.Out.WriteLine(BenchRunner.WithKeys("{}", keys));
        return 0;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
