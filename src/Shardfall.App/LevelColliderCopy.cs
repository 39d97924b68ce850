using System.Numerics;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.App;

/// <summary>
/// A real level's box and sphere colliders, triggers included, read as the game built them and placed again in an
/// engine host of their own: what the physics side by sides (<see cref="PhysicsSideBySide"/> and the benchmarks'
/// level step) step beside a bare physics-library world. Kinematic props are read as static colliders; capsules
/// and hulls are left out (a handful per level).
/// </summary>
public static class LevelColliderCopy
{
    /// <summary>One collider as it stands: a sphere (its radius in <see cref="Size"/>.X) or a box, at its object's world pose and scale.</summary>
    public readonly record struct Piece(bool Sphere, Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Center, Vector3 Size, bool Trigger, int Layer);

    /// <summary>
    /// The game builds catalogue entry <paramref name="level"/> (1 and up) in a host of its own, the bot plays its first
    /// 400 frames, and the colliders are read as they stand; <paramref name="start"/> is half a metre above the player.
    /// The save lives in a throw-away folder named after <paramref name="saveName"/> and the process.
    /// </summary>
    public static List<Piece> Read(int level, out Vector3 start, string saveName)
    {
        string save = Path.Combine(Path.GetTempPath(), $"{saveName}-{Environment.ProcessId}");
        if (Directory.Exists(save)) Directory.Delete(save, recursive: true);
        var pieces = new List<Piece>();
        try
        {
            using var host = new HeadlessHost(1);
            var runtime = host.Runtime;
            runtime.Logger.Sink = null;
            runtime.InputSource = new Bot.AutoplayBot(runtime);
            var session = GameSession.Start(runtime, new SessionOptions { SaveDir = save, Level = level })
                ?? throw new InvalidOperationException("the content is not valid");
            host.Run(400);
            var player = GameObject.FindFirstObjectByType<Game.Core.Player>() ?? throw new InvalidOperationException("no player");
            start = player.Transform.Position + new Vector3(0, 0.5f, 0);
            var colliders = new List<Collider>();
            runtime.FindAll(colliders);
            foreach (var c in colliders)
            {
                if (c.AttachedRigidbody is { IsKinematic: false }) continue; // the player and anything loose
                var t = c.Transform;
                switch (c)
                {
                    case BoxCollider b: pieces.Add(new Piece(false, t.Position, t.Rotation, t.LossyScale, b.Center, b.Size, c.IsTrigger, c.GameObject.Layer)); break;
                    case SphereCollider s: pieces.Add(new Piece(true, t.Position, t.Rotation, t.LossyScale, s.Center, new Vector3(s.Radius), c.IsTrigger, c.GameObject.Layer)); break;
                }
            }
            session.Finish();
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); }
            catch (IOException) { }
        }
        return pieces;
    }

    /// <summary>
    /// Places <paramref name="pieces"/> as static colliders in the current runtime (the host built last) and a ball of
    /// half a metre's radius at <paramref name="start"/>; gives the ball's body.
    /// </summary>
    public static Rigidbody Place(IEnumerable<Piece> pieces, Vector3 start)
    {
        foreach (var p in pieces)
        {
            var go = new GameObject("Piece") { Layer = p.Layer };
            go.Transform.Position = p.Position;
            go.Transform.Rotation = p.Rotation;
            go.Transform.LocalScale = p.Scale;
            Collider c;
            if (p.Sphere) { var s = go.AddComponent<SphereCollider>(); s.Center = p.Center; s.Radius = p.Size.X; c = s; }
            else { var b = go.AddComponent<BoxCollider>(); b.Center = p.Center; b.Size = p.Size; c = b; }
            c.IsTrigger = p.Trigger;
        }
        var ball = new GameObject("Ball");
        ball.Transform.Position = start;
        var body = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        return body;
    }
}
