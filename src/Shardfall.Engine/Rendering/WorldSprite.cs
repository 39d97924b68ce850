using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// A flat shape in the 3D scene with depth (the landing marker): <see cref="Size"/> metres, lying in the
/// object's local xz plane (flat on the ground) unless <see cref="Billboard"/> turns it to the camera.
/// </summary>
public sealed class WorldSprite : Component
{
    [NonCloned] private int _slot = -1;

    /// <summary>Width and depth of the sprite in metres (width and height when it faces the camera).</summary>
    public Vector2 Size { get; set; } = new(1, 1);
    /// <summary>The sprite's colour, linear RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;
    /// <summary>The outline the sprite fills.</summary>
    public SpriteShape Shape { get; set; } = SpriteShape.Circle;
    /// <summary>Ring width as a fraction of the radius.</summary>
    public float RingWidth { get; set; } = 0.25f;
    /// <summary>Turns the sprite to face the camera instead of lying flat in the object's xz plane.</summary>
    public bool Billboard { get; set; }
    /// <summary>Drawn only while true.</summary>
    public bool Visible { get; set; } = true;

    /// <inheritdoc/>
    protected internal override void OnBecameActive() => RenderWorld.Add(RenderWorld.Of(Runtime).Sprites, this, ref _slot);
    /// <inheritdoc/>
    protected internal override void OnBecameInactive() => RenderWorld.Remove(RenderWorld.Of(Runtime).Sprites, ref _slot, s_setSlot);
    private static readonly Action<WorldSprite, int> s_setSlot = static (r, i) => r._slot = i;
}
