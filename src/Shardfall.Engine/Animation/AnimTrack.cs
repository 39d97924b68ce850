namespace Shardfall.Engine.Animation;

/// <summary>Keys for one property of one object, found by <see cref="Path"/> (child names joined by '/', empty for the animator's own object).</summary>
public sealed record AnimTrack
{
    public string Path { get; set; } = "";
    public AnimProperty Property { get; set; }
    public List<AnimKey> Keys { get; set; } = new();
}
