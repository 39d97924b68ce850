using System.Numerics;
using System.Runtime.CompilerServices;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>
/// Contacts and overlaps delivered, then their objects destroyed: nothing in the physics world holds on to them.
/// A pooled event that kept its colliders kept whole torn-down courses alive, a few kilobytes more every attempt.
/// </summary>
public class ContactMemoryTests
{
    [Theory]
    [InlineData(false)] // a ball resting on a box: solid contacts
    [InlineData(true)]  // a ball inside a trigger volume: overlaps
    public void DestroyedObjectsAreNotKeptByTheirDeliveredContacts(bool trigger)
    {
        using var f = new PhysicsFixture();
        var (ball, box) = TouchAndDestroy(f, trigger);
        f.Steps(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(ball.IsAlive, "the destroyed ball is still held");
        Assert.False(box.IsAlive, "the destroyed box is still held");
    }

    // Built in a method of its own, so no local of the test keeps the objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Ball, WeakReference Box) TouchAndDestroy(PhysicsFixture f, bool trigger)
    {
        var box = f.Box("Box", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), trigger: trigger);
        var ball = f.Ball("Ball", new Vector3(0, trigger ? -0.5f : 0.5f, 0), gravity: !trigger);
        ball.GameObject.AddComponent<ContactRecorder>();
        f.Steps(10);
        Assert.True(ball.GameObject.GetComponent<ContactRecorder>()!.Begins + ball.GameObject.GetComponent<ContactRecorder>()!.Enters > 0, "they never touched");
        GameObject.DestroyImmediate(ball.GameObject);
        GameObject.DestroyImmediate(box);
        return (new WeakReference(ball.GameObject), new WeakReference(box));
    }
}
