using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>Hides its own object's mesh when it becomes active; the object stays active (a helper volume, a marker).</summary>
public sealed class TurnOffMeshRenderer : Component
{
    protected override void OnBecameActive()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = false;
    }
}
