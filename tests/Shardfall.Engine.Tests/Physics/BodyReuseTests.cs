using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>
/// A rigid body switched off keeps its Jitter2 body aside and takes it back when switched on again (the shards
/// of a break, built ahead and reused): the round trip makes no garbage once warmed up, the body behaves as a
/// new one would, a collider changed while away comes back changed, and a destroyed object's body leaves Jitter2.
/// </summary>
// It counts the bytes its thread allocates, a count that came out a few KB high now and then with other tests running
// beside it in the process: it runs alone.
[Collection("Shares the process")]
public class BodyReuseTests
{
    private static List<GameObject> Shards(PhysicsFixture f, int n)
    {
        f.Ground();
        var shards = new List<GameObject>();
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Shard " + i);
            go.Transform.Position = new Vector3(i, 1f, 0f);
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            shards.Add(go);
        }
        return shards;
    }

    private static void SwitchOffAndOn(PhysicsFixture f, List<GameObject> shards)
    {
        foreach (var s in shards) s.SetActive(false);
        f.Steps(5);
        foreach (var s in shards)
        {
            s.Transform.Position = new Vector3(s.Transform.Position.X, 1f, 0f);
            s.SetActive(true);
        }
        f.Steps(40);
    }

    [Fact]
    public void SwitchingBodiesOffAndOnAgainAllocatesNothingOnceWarmedUp()
    {
        using var f = new PhysicsFixture();
        var shards = Shards(f, 10);
        f.Steps(30);
        // The first rounds grow Jitter2's pools and our contact records for the pairs the shards meet.
        for (int i = 0; i < 3; i++) SwitchOffAndOn(f, shards);

        long before = GC.GetAllocatedBytesForCurrentThread();
        SwitchOffAndOn(f, shards);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Back in play, not parked: they fell from where they were put and lie on the ground.
        foreach (var s in shards) Assert.InRange(s.Transform.Position.Y, 0.05f, 0.2f);
    }

    [Fact]
    public void ABodyBackFromAwayFallsAgainAndAColliderChangedWhileAwayComesBackChanged()
    {
        using var f = new PhysicsFixture();
        var shard = Shards(f, 1)[0];
        f.Steps(60);
        int bodies = f.World.Jitter.RigidBodies.Count;

        shard.SetActive(false);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var miss, 4.85f), $"a switched-off shard still stops rays ({miss.Collider?.GameObject.Name})");
        shard.GetComponent<BoxCollider>()!.Size = new Vector3(1f);
        shard.Transform.Position = new Vector3(0f, 3f, 0f);
        shard.SetActive(true);
        // The same Jitter2 body came back: none was made.
        Assert.Equal(bodies, f.World.Jitter.RigidBodies.Count);
        // The new size holds at once: the top of a box of 1 m at 3 m stands at 3.5 m.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(1.5f, hit.Distance, 3);

        f.Steps(90);
        Assert.InRange(shard.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(shard.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void DestroyingAnObjectWhileItsBodyIsAwayTakesTheBodyOutOfJitter()
    {
        using var f = new PhysicsFixture();
        var shards = Shards(f, 3);
        f.Steps(10);
        int bodies = f.World.Jitter.RigidBodies.Count;
        foreach (var s in shards) s.SetActive(false);
        Assert.Equal(bodies, f.World.Jitter.RigidBodies.Count);
        foreach (var s in shards) GameObject.DestroyImmediate(s);
        Assert.Equal(bodies - 3, f.World.Jitter.RigidBodies.Count);
    }
}

/// <summary>
/// A copy of an object whose collider comes before its rigid body (the shards of a shattered pot) makes only
/// its dynamic body: no static one for the collider to be thrown away a moment later.
/// </summary>
// It counts the bytes its thread allocates, a count that came out a few KB high now and then with other tests running
// beside it in the process: it runs alone.
[Collection("Shares the process")]
public class ColliderBeforeBodyTests
{
    /// <summary>Bytes allocated by one copy (after a first one) of a template with a box and a rigid body in the given order.</summary>
    private static long BytesOfACopy(bool colliderFirst)
    {
        using var f = new PhysicsFixture();
        var template = GameObject.CreateTemplate("Shard");
        if (colliderFirst) template.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        template.AddComponent<Rigidbody>();
        if (!colliderFirst) template.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = GameObject.Instantiate(template, Vector3.One, Quaternion.Identity);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(copy.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Same(copy.GetComponent<Rigidbody>(), copy.GetComponent<BoxCollider>()!.AttachedRigidbody);
        return bytes;
    }

    // A static body for the collider (a Jitter2 body, our record of it, its shape) would cost about a kilobyte more.
    [Fact]
    public void ACopyWhoseColliderComesFirstMakesNoThrowAwayStaticBody() =>
        Assert.InRange(BytesOfACopy(colliderFirst: true) - BytesOfACopy(colliderFirst: false), -128, 128);
}
