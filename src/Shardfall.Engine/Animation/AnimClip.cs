namespace Shardfall.Engine.Animation;

/// <summary>A tweened clip: tracks over <see cref="Length"/> seconds, and events.</summary>
public sealed record AnimClip
{
    /// <summary>The clip's name, for the log and the editor.</summary>
    public string Name { get; set; } = "";
    /// <summary>The clip's length in seconds; keys past it are never reached.</summary>
    public float Length { get; set; } = 1f;
    /// <summary>Starts again from 0 at the end instead of holding the last pose.</summary>
    public bool Loop { get; set; }
    /// <summary>The keyed properties of the clip, one track each.</summary>
    public List<AnimTrack> Tracks { get; set; } = new();
    /// <summary>Calls at times of the clip, fired once each time play passes them.</summary>
    public List<AnimEvent> Events { get; set; } = new();
}
