using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Physics;

/// <summary>
/// A body rebuilt because an object's scale changed (an item squashed on landing, every step of the squash) or
/// because a collider on a child came or went (the item carried on after a gate) takes its colliders' shapes
/// again, resized and moved, instead of making new ones: no garbage once warmed up, the new size holds at once,
/// and a shape used again is numbered after every shape made before it, as a new one would be (the physics
/// solver orders its work by those numbers).
/// </summary>
// Counts bytes while physics steps: Jitter2 keeps some pools for the whole process (islands), and a world
// stepping in another test at the same time can leave them empty for this one, or this one for another.
[Collection("Shares the process")]
public class ShapeReuseTests
{
    public static TheoryData<string> Kinds => new() { "box", "sphere", "capsule" };

    /// <summary>A dynamic body with a collider of <paramref name="kind"/> on a child turned on its side, over a ground.</summary>
    private static (Rigidbody Body, Collider Collider, Transform Child) Squashable(PhysicsFixture f, string kind)
    {
        f.Ground();
        var go = new GameObject("Item");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var child = new GameObject("Model");
        child.Transform.SetParent(go.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Collider collider = kind switch
        {
            "box" => child.AddComponent<BoxCollider>(),
            "sphere" => child.AddComponent<SphereCollider>(),
            _ => child.AddComponent<CapsuleCollider>(),
        };
        // A second collider on the body itself, so the child's shape is placed away from the centre of mass.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        return (body, collider, child.Transform);
    }

    private static void Squash(Transform model, int step) =>
        model.LocalScale = new Vector3(1f + 0.02f * (step % 10), 1f - 0.02f * (step % 10), 1f);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SquashingAnObjectEveryStepAllocatesNothingOnceWarmedUp(string kind)
    {
        using var f = new PhysicsFixture();
        var (_, collider, model) = Squashable(f, kind);
        int step = 0;
        for (int i = 0; i < 30; i++) { Squash(model, step++); f.Steps(1); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { Squash(model, step++); f.Steps(1); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(collider.Shape);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AResizedShapeHasItsNewSizeAtOnceAndIsNumberedAfterEveryShapeMadeBeforeIt(string kind)
    {
        using var f = new PhysicsFixture();
        var (body, collider, model) = Squashable(f, kind);
        f.Steps(2);
        var shape = collider.RawShape!;

        // Three times as wide across the model's own X (the world's Y, as it lies on its side).
        model.LocalScale = new Vector3(3f, 1f, 1f);
        // A shape made after the old one and before the rebuild: a pebble dropped in beside the item.
        var pebble = f.Box("Pebble", new Vector3(5f, 0.5f, 0f), new Vector3(0.1f)).GetComponent<BoxCollider>()!;
        var madeBefore = pebble.Shape!;
        f.Steps(1);
        Assert.Same(shape, collider.RawShape);
        Assert.True(collider.Shape!.ShapeId > madeBefore.ShapeId && shape.ShapeId > madeBefore.ShapeId,
            $"the shape used again kept an old number ({collider.Shape.ShapeId}, {shape.ShapeId} against {madeBefore.ShapeId})");

        // A ray down onto the body meets the stretched shape's top where a new shape of that size would stand.
        float top = body.Transform.Position.Y + 0.25f + 1.5f;
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(top, 10f - hit.Distance, 2);
    }
}
