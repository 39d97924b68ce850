namespace Shardfall.Engine.Rendering;

/// <summary>The game's own shaders.</summary>
public enum ShaderKind
{
    /// <summary>Lit, banded (toon) opaque surface with an outline: "_Color", "_OutlineColor", "_OutlineWidth".</summary>
    Toon,
    /// <summary>Transparent glass drawn after the opaque scene, back to front: "_Color" (alpha = opacity), "_Tint", "_Glossiness".</summary>
    Glass,
    /// <summary>Liquid cut by a fill plane tilted by the wobble: "_Color", "_SurfaceColor", "_FillAmount", "_WobbleX", "_WobbleZ".</summary>
    Liquid,
    /// <summary>Flat colour, no light (markers, debug).</summary>
    Unlit,
}
