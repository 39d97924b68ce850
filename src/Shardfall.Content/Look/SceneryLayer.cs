using System.Numerics;

namespace Shardfall.Content.Look;

/// <summary>The kinds of scenery a world can stand beyond its track.</summary>
public enum SceneryKind
{
    /// <summary>The land under and around the course: low-poly terrain, flat near the track, rolling further out.</summary>
    Ground,
    /// <summary>A still surface over the low land (lakes, a sea); the ground pokes through it as islands.</summary>
    Water,
    Hills,
    /// <summary>Tall peaks far out, the backdrop the fog melts into.</summary>
    Mountains,
    /// <summary>Round canopies on trunks (accents: the trunks).</summary>
    Trees,
    /// <summary>Stacked cones on trunks (accents: the trunks).</summary>
    Pines,
    Rocks,
    /// <summary>Columns with arms.</summary>
    Cacti,
    /// <summary>Blocks with a roof slab (accents: roofs, then the lit windows).</summary>
    Buildings,
}

/// <summary>One settled scenery layer (see <see cref="SceneryLayerRecord"/>).</summary>
public sealed record SceneryLayer(SceneryKind Kind, IReadOnlyList<Vector4> Colors, IReadOnlyList<Vector4> Accents, float Density,
    float SizeMin, float SizeMax, float Level);

/// <summary>Tiles of <see cref="Tile"/> metres shaded <see cref="Strength"/> apart and trims along both edges of the track's top.</summary>
public sealed record TrackPattern(float Tile, float Strength, Vector4 Trim, float TrimWidth)
{
    public static TrackPattern None { get; } = new(0f, 0f, Vector4.One, 0f);
}

/// <summary>The final grade of the picture: saturation and contrast (1 = unchanged), a tint, and the vignette's darkness.</summary>
public sealed record Grade(float Saturation, float Contrast, Vector4 Tint, float Vignette)
{
    public static Grade Neutral { get; } = new(1f, 1f, Vector4.One, 0f);
}
