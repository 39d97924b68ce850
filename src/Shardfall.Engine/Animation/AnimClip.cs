namespace Shardfall.Engine.Animation;

/// <summary>A tweened clip: tracks over <see cref="Length"/> seconds, and events.</summary>
public sealed record AnimClip
{
    public string Name { get; set; } = "";
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<AnimTrack> Tracks { get; set; } = new();
    public List<AnimEvent> Events { get; set; } = new();
}
