namespace Shardfall.Engine.Input;

/// <summary>No input at all (headless runs without a script).</summary>
public sealed class NullInput : IInputSource
{
    public static readonly NullInput Instance = new();
    public void Sample(InputState state, long frame) { }
}
