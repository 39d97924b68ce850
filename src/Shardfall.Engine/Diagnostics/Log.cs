using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Diagnostics;

/// <summary>Logging for game code: routes to the current runtime's <see cref="Logger"/>.</summary>
public static class Log
{
    /// <summary>Used when no runtime is running (content loading before the host starts).</summary>
    public static Logger Fallback { get; } = new();

    private static Logger L => Runtime.CurrentOrNull?.Logger ?? Fallback;

    /// <summary>Writes an info line to the current runtime's log (the fallback log before a runtime runs).</summary>
    public static void Info(string message) => L.Info(message);
    /// <summary>
    /// Writes an info line formatted in the invariant culture (<c>Log.Info($"landing {d:0.00} m")</c>) to the current
    /// runtime's log, making no string.
    /// </summary>
    public static void Info(ref LogLine message) => L.Info(ref message);
    /// <summary>Writes a warning line to the current runtime's log: something was off and was worked around.</summary>
    public static void Warning(string message) => L.Warning(message);
    /// <summary>Writes an error line to the current runtime's log: something failed.</summary>
    public static void Error(string message) => L.Error(message);
}
