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

    public Vector2 Size { get; set; } = new(1, 1);
    public Vector4 Color { get; set; } = Vector4.One;
    public SpriteShape Shape { get; set; } = SpriteShape.Circle;
    /// <summary>Ring width as a fraction of the radius.</summary>
    public float RingWidth { get; set; } = 0.25f;
    public bool Billboard { get; set; }
    public bool Visible { get; set; } = true;

    protected internal override void OnBecameActive() => RenderWorld.Add(RenderWorld.Of(Runtime).Sprites, this, ref _slot);
    protected internal override void OnBecameInactive() => RenderWorld.Remove(RenderWorld.Of(Runtime).Sprites, ref _slot, s_setSlot);
    private static readonly Action<WorldSprite, int> s_setSlot = static (r, i) => r._slot = i;
}
