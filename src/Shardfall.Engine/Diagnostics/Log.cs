using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Diagnostics;

/// <summary>Logging for game code: routes to the current runtime's <see cref="Logger"/>.</summary>
public static class Log
{
    /// <summary>Used when no runtime is running (content loading before the host starts).</summary>
    public static Logger Fallback { get; } = new();

    private static Logger L => Runtime.CurrentOrNull?.Logger ?? Fallback;

    public static void Info(string message) => L.Info(message);
    public static void Warning(string message) => L.Warning(message);
    public static void Error(string message) => L.Error(message);
}
