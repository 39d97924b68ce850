/*
 * Gives physics tests a small engine to run scenes in and a component that notes what the scene's
 * callbacks deliver. A test creates the fixture, builds objects with its helpers, adds a recorder
 * to those it wants to hear from, then calls Steps and reads the counters. The counters are never
 * reset, so a test that checks a later phase saves the earlier value and compares against it.
 */
using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>A headless host stepping one fixed step per frame, with helpers that build small physics scenes.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        // The frame time equals the default fixed step, which is what lets Steps count physics
        // steps; another value would break tests that expect one stay per step.
        Host = new HeadlessHost(frameTime: Clock.DefaultFixedDeltaTime);
        Host.Runtime.RethrowExceptions = true;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World => Host.Runtime.Physics;

    /// <summary>Runs frames; each frame is exactly one fixed step.</summary>
    public void Steps(int n) => Host.Run(n);

    /// <summary>
    /// The box is 1 high and centred half a unit below y, so its top face lies at y: a ball of
    /// radius 0.5 placed at y + 0.5 just touches it.
    /// </summary>
    public GameObject Ground(float y = 0f, int layer = Layers.Default, string name = "Ground")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0, y - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return go;
    }

    /// <summary>
    /// No Rigidbody is added, so the box is static scenery until the caller adds one.
    /// </summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts every contact and trigger callback it receives and keeps the first begin's data.</summary>
internal sealed class ContactRecorder : Component
{
    public int Begins, Stays, Ends, Enters, TriggerStays, Exits;
    public Vector3 BeginNormal, BeginRelativeVelocity, BeginImpulse;
    public int BeginContactCount;
    public string? LastOther;
    public readonly List<string> Log = new();

    protected internal override void OnContactBegin(Collision collision)
    {
        // The post-increment makes this true for the first begin only; later begins still count
        // and update LastOther.
        if (Begins++ == 0)
        {
            BeginContactCount = collision.ContactCount;
            // The contact normals are summed and normalized into one average direction; with no
            // contacts it stays zero, as normalizing a zero vector gives NaN.
            var n = Vector3.Zero;
            for (int i = 0; i < collision.ContactCount; i++) n += collision.GetContact(i).Normal;
            BeginNormal = collision.ContactCount > 0 ? Vector3.Normalize(n) : Vector3.Zero;
            BeginRelativeVelocity = collision.RelativeVelocity;
            BeginImpulse = collision.Impulse;
        }
        LastOther = collision.GameObject.Name;
    }

    protected internal override void OnContactStay(Collision collision) => Stays++;
    protected internal override void OnContactEnd(Collision collision) { Ends++; LastOther = collision.GameObject.Name; }
    protected internal override void OnTriggerEnter(Collider other) { Enters++; LastOther = other.GameObject.Name; Log.Add("enter " + other.GameObject.Name); }
    protected internal override void OnTriggerStay(Collider other) => TriggerStays++;
    /// <summary>
    /// Unlike the enter callback, an exit leaves LastOther as it was.
    /// </summary>
    protected internal override void OnTriggerExit(Collider other) { Exits++; Log.Add("exit " + other.GameObject.Name); }
}
