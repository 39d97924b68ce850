using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>
/// A fixed physics scenario stepped 2000 times: boxes and balls poured onto a ramp into a walled pit, a kinematic
/// paddle sweeping through them, and a trigger gate they roll through. The bodies' final state and every contact
/// and trigger callback, in the order it was delivered, are hashed and compared with the recorded value. The value
/// is the same in every process; a change of physics behaviour is a deliberate update of this number.
/// </summary>
public class GoldenHashTests
{
    private const ulong Golden = 0xa0585f7237804d08UL;

    [Fact]
    public void TheFixedScenarioEndsWithTheRecordedHash()
    {
        var (hash, events) = Run();
        Assert.True(events > 2000, $"only {events} callbacks: the scenario no longer exercises contacts"); // it must stay busy
        Assert.Equal(Golden.ToString("x16"), hash.ToString("x16"));
    }

    // A scenario hashed twice in one process agrees with itself; what the golden value adds is the other processes.
    [Fact]
    public void TheScenarioIsRepeatableWithinAProcess() => Assert.Equal(Run(), Run());

    private static (ulong Hash, int Events) Run()
    {
        using var f = new PhysicsFixture();
        var log = new EventHash();
        f.Ground();
        var ramp = f.Box("Ramp", new Vector3(0, 2f, 6f), new Vector3(6, 0.4f, 10));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        f.Box("WallL", new Vector3(-3.5f, 1f, -2f), new Vector3(1, 2, 8));
        f.Box("WallR", new Vector3(3.5f, 1f, -2f), new Vector3(1, 2, 8));
        f.Box("WallBack", new Vector3(0, 1f, -6.5f), new Vector3(8, 2, 1));
        var gate = f.Box("Gate", new Vector3(0, 0.75f, 0f), new Vector3(6, 1.5f, 0.5f), trigger: true);
        gate.AddComponent<HashingRecorder>().Log = log;

        var paddle = new GameObject("Paddle");
        paddle.Transform.Position = new Vector3(-2.5f, 0.4f, -3f);
        paddle.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 3f);
        var paddleBody = paddle.AddComponent<Rigidbody>();
        paddleBody.IsKinematic = true;
        paddle.AddComponent<Shuttle>().Body = paddleBody;

        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3(-2f + (i % 4) * 1.3f, 4f + (i / 4) * 1.1f, 8f + (i % 3) * 0.7f);
            GameObject go;
            if (i % 2 == 0)
            {
                go = f.Box("Box" + i, at, new Vector3(0.6f + (i % 3) * 0.1f, 0.5f, 0.6f));
                go.AddComponent<Rigidbody>().Mass = 1f + i * 0.1f;
            }
            else go = f.Ball("Ball" + i, at, 0.3f + (i % 4) * 0.05f).GameObject;
            go.AddComponent<HashingRecorder>().Log = log;
        }

        f.Steps(2000);
        return (EventHash.Mix(log.Value, f.World.StateHash()), log.Count);
    }

    private sealed class EventHash
    {
        public ulong Value = 14695981039346656037UL;
        public int Count;

        public void Add(int step, string receiver, char kind, string other)
        {
            Count++;
            Value = Mix(Value, (ulong)step);
            foreach (char c in receiver) Value = Mix(Value, c);
            Value = Mix(Value, kind);
            foreach (char c in other) Value = Mix(Value, c);
        }

        public static ulong Mix(ulong h, ulong v)
        {
            for (int k = 0; k < 8; k++)
            {
                h ^= (v >> (8 * k)) & 0xFF;
                h *= 1099511628211UL;
            }
            return h;
        }
    }

    private sealed class HashingRecorder : Component
    {
        public EventHash Log = null!;

        private int Step => (int)Runtime.Time.FixedStepCount;
        protected internal override void OnContactBegin(Collision c) => Log.Add(Step, GameObject.Name, 'b', c.GameObject.Name);
        protected internal override void OnContactStay(Collision c) => Log.Add(Step, GameObject.Name, 's', c.GameObject.Name);
        protected internal override void OnContactEnd(Collision c) => Log.Add(Step, GameObject.Name, 'e', c.GameObject.Name);
        protected internal override void OnTriggerEnter(Collider other) => Log.Add(Step, GameObject.Name, 'E', other.GameObject.Name);
        protected internal override void OnTriggerStay(Collider other) => Log.Add(Step, GameObject.Name, 'S', other.GameObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Log.Add(Step, GameObject.Name, 'X', other.GameObject.Name);
    }

    /// <summary>Sweeps its kinematic body across the pit and back, by velocity.</summary>
    private sealed class Shuttle : Component
    {
        public Rigidbody Body = null!;

        protected internal override void OnFixedStep()
        {
            float t = Runtime.Time.FixedStepCount * 0.02f;
            Body.MovePosition(new Vector3(-2.5f + 5f * (0.5f - 0.5f * MathF.Cos(t * 0.8f)), 0.4f, -3f));
        }
    }
}
