using System.Numerics;

namespace Shardfall.Engine.Animation;

/// <summary>What a track animates on its target.</summary>
public enum AnimProperty : byte
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation, keyed as Euler degrees.</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>Alpha of a UI group (or the fader) on the target; the key's X is the alpha.</summary>
    Alpha,
}

public enum KeyEase : byte { Linear, EaseInOut, Step }

/// <summary>A value at a time; <see cref="Ease"/> shapes the way from this key to the next.</summary>
public readonly record struct AnimKey(float Time, Vector3 Value, KeyEase Ease = KeyEase.Linear);

/// <summary>Keys for one property of one object, found by <see cref="Path"/> (child names joined by '/', empty for the animator's own object).</summary>
public sealed record AnimTrack
{
    public string Path { get; set; } = "";
    public AnimProperty Property { get; set; }
    public List<AnimKey> Keys { get; set; } = new();
}

/// <summary>A call at a time of a clip: an <see cref="Callback"/> set by code, or a method without parameters on a component of the animator's object.</summary>
public sealed record AnimEvent
{
    public float Time { get; set; }
    public Action? Callback { get; set; }
    /// <summary>Name of a parameterless method on one of the animator object's components.</summary>
    public string Method { get; set; } = "";
}

/// <summary>A tweened clip: tracks over <see cref="Length"/> seconds, and events.</summary>
public sealed record AnimClip
{
    public string Name { get; set; } = "";
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<AnimTrack> Tracks { get; set; } = new();
    public List<AnimEvent> Events { get; set; } = new();
}

/// <summary>A state of the machine; without a clip it holds still.</summary>
public sealed record AnimState
{
    public string Name { get; set; } = "";
    public AnimClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// A way from one state (<see cref="From"/>; "*" or empty for any state) to <see cref="To"/>, taken when all of
/// its conditions hold: the trigger is set (and is then used up), the boolean has the value, the clip has played
/// to <see cref="ExitTime"/> (a fraction of its length). A transition without any condition waits for the end.
/// </summary>
public sealed record AnimTransition
{
    public string From { get; set; } = "*";
    public string To { get; set; } = "";
    public string Trigger { get; set; } = "";
    public string Bool { get; set; } = "";
    public bool BoolValue { get; set; } = true;
    public float? ExitTime { get; set; }
}
