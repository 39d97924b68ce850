namespace Shardfall.Editor.Commands;

/// <summary>One change: what it was called, the state before it and after it (a segment, the level catalogue).</summary>
public sealed record EditCommand<TState>(string Label, TState Before, TState After) where TState : class;
