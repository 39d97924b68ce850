namespace Shardfall.Engine.Animation;

/// <summary>How a key's value moves on to the next key of its track.</summary>
public enum KeyEase : byte
{
    /// <summary>At an even rate from this key to the next.</summary>
    Linear,
    /// <summary>Slow out of this key and slow into the next (smoothstep).</summary>
    EaseInOut,
    /// <summary>Holds this key's value until the next key, then jumps.</summary>
    Step,
}
