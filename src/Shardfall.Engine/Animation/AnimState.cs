namespace Shardfall.Engine.Animation;

/// <summary>A state of the machine; without a clip it holds still.</summary>
public sealed record AnimState
{
    /// <summary>
    /// The state's name, as <see cref="Animator.Play"/>, <see cref="Animator.CurrentState"/> and the transitions name
    /// it.
    /// </summary>
    public string Name { get; set; } = "";
    /// <summary>The clip the state plays; null holds the object still while in the state.</summary>
    public AnimClip? Clip { get; set; }
    /// <summary>Play-rate of the clip: 1 its own pace, 2 twice as fast.</summary>
    public float Speed { get; set; } = 1f;
}
