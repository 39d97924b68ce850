namespace Shardfall.Engine.Animation;

/// <summary>A state of the machine; without a clip it holds still.</summary>
public sealed record AnimState
{
    public string Name { get; set; } = "";
    public AnimClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
}
