namespace Shardfall.Game.Flow;

/// <summary>
/// Dresses a freshly spawned course in its world: the sky, fog and light of the level's environment, the
/// scenery beyond the track and the theme's colours on the track. Only looks: it adds no body or collider,
/// so the game played on the course is the same with or without it.
/// </summary>
public interface ICourseDresser
{
    /// <summary>Called once each time <paramref name="tracks"/> (already placed end to end) were built for <paramref name="level"/>.</summary>
    void Dress(Level level, IReadOnlyList<Track> tracks);
}
