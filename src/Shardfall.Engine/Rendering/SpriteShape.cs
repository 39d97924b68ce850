namespace Shardfall.Engine.Rendering;

/// <summary>The outline a <see cref="WorldSprite"/> fills within its size.</summary>
public enum SpriteShape
{
    /// <summary>The whole square (rectangle) of the sprite.</summary>
    Square,
    /// <summary>A disc touching the edges of the sprite.</summary>
    Circle,
    /// <summary>A disc with its middle cut out; <see cref="WorldSprite.RingWidth"/> sets the band.</summary>
    Ring,
}
