using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Flow;

/// <summary>Authoring helper: lays segments end to end the way the level sequencer does, then the level end.</summary>
public sealed class TracksPositionerLevelDesign : Component
{
    public List<Track?> tracks = new();
    public Track? levelEnd;

    public void PositionTracks()
    {
        Track? previous = null;
        foreach (var t in tracks)
        {
            if (t == null || !t.IsAlive) continue;
            t.Transform.Position = previous?.SpawnPoint?.Position ?? System.Numerics.Vector3.Zero;
            previous = t;
        }
        var last = tracks.Count > 0 ? tracks[^1] : null;
        if (last != null && last.IsAlive && levelEnd != null && levelEnd.IsAlive && last.SpawnPoint != null)
            levelEnd.Transform.Position = last.SpawnPoint.Position;
    }
}
