using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>An effect leftover (a shattered pot) that removes its own object 5 seconds after it becomes active.</summary>
public sealed class DestroySelfWhenActive : Component
{
    public const float s_Lifetime = 5f;

    protected override void OnBecameActive() => GameObject.Destroy(GameObject, s_Lifetime);
}
