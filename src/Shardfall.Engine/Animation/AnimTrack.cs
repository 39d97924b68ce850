namespace Shardfall.Engine.Animation;

/// <summary>Keys for one property of one object, found by <see cref="Path"/> (child names joined by '/', empty for the animator's own object).</summary>
public sealed record AnimTrack
{
    /// <summary>
    /// The keyed object: child names from the animator's object joined by '/', empty for the object itself.
    /// </summary>
    public string Path { get; set; } = "";
    /// <summary>The property the keys drive (position, rotation, scale or a UI group's alpha).</summary>
    public AnimProperty Property { get; set; }
    /// <summary>The keys in order of time; between two keys the value moves by the first key's ease.</summary>
    public List<AnimKey> Keys { get; set; } = new();
}
