using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Physics;

/// <summary>The physics world of one runtime (Jitter2 adapter).</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }

    /// <summary>Steps the world once by the fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Delivers begin / persist / end contacts and trigger enter / stay / exit of the last step.</summary>
    internal void DeliverContacts() { }
}
