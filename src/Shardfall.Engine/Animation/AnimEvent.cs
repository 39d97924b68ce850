namespace Shardfall.Engine.Animation;

/// <summary>A call at a time of a clip: an <see cref="Callback"/> set by code, or a method without parameters on a component of the animator's object.</summary>
public sealed record AnimEvent
{
    /// <summary>Seconds into the clip at which the call is made.</summary>
    public float Time { get; set; }
    /// <summary>Called at <see cref="Time"/>; when null, <see cref="Method"/> is called instead.</summary>
    public Action? Callback { get; set; }
    /// <summary>Name of a parameterless method on one of the animator object's components.</summary>
    public string Method { get; set; } = "";
}
