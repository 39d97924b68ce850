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
