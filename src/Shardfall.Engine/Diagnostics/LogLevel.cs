namespace Shardfall.Engine.Diagnostics;

/// <summary>How serious a line of the log is.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing happened; nothing is wrong.</summary>
    Info,
    /// <summary>Something is off (a missing state, a bad value) and was worked around; the game plays on.</summary>
    Warning,
    /// <summary>Something failed (a handler threw, a file could not be read).</summary>
    Error,
}
