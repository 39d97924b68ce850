namespace Shardfall.Engine.Animation;

/// <summary>A call at a time of a clip: an <see cref="Callback"/> set by code, or a method without parameters on a component of the animator's object.</summary>
public sealed record AnimEvent
{
    public float Time { get; set; }
    public Action? Callback { get; set; }
    /// <summary>Name of a parameterless method on one of the animator object's components.</summary>
    public string Method { get; set; } = "";
}
