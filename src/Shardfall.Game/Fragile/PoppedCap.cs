using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Fragile;

/// <summary>
/// A cap the pouring stage popped off: it flies for <see cref="Lifetime"/> seconds of game time, then is switched
/// off at the end of that frame (where a destroyed copy would go) and kept for the item's next pop.
/// </summary>
public sealed class PoppedCap : Component
{
    public float Lifetime = 3f;
    [NonCloned] private double _due;

    protected override void OnBecameActive() => _due = Runtime.Time.TimeAsDouble + Lifetime;

    protected override void OnLateFrame()
    {
        if (Runtime.Time.TimeAsDouble + 1e-9 >= _due) GameObject.SetActive(false);
    }
}
