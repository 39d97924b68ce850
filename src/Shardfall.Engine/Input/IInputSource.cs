namespace Shardfall.Engine.Input;

/// <summary>Fills the frame's <see cref="InputState"/> (live window, script, recording, bot).</summary>
public interface IInputSource
{
    /// <summary>Called at the start of frame <paramref name="frame"/> after the edges were cleared.</summary>
    void Sample(InputState state, long frame);
}
