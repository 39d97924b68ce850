namespace Shardfall.Engine.Input;

/// <summary>Fills the frame's <see cref="InputState"/> (live window, script, recording, bot).</summary>
public interface IInputSource
{
    /// <summary>Called at the start of frame <paramref name="frame"/> after the edges were cleared.</summary>
    void Sample(InputState state, long frame);
}

/// <summary>No input at all (headless runs without a script).</summary>
public sealed class NullInput : IInputSource
{
    public static readonly NullInput Instance = new();
    public void Sample(InputState state, long frame) { }
}
