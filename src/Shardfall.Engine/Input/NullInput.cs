namespace Shardfall.Engine.Input;

/// <summary>No input at all (headless runs without a script).</summary>
public sealed class NullInput : IInputSource
{
    /// <summary>The one source of no input, shared by every runtime.</summary>
    public static readonly NullInput Instance = new();
    /// <inheritdoc/>
    public void Sample(InputState state, long frame) { }
}
