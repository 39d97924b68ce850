using Shardfall.Engine.Diagnostics;

namespace Shardfall.Soak;

internal static class Quiet
{
    /// <summary>A logger that keeps its lines in memory: a thousand damaged saves would flood the terminal.</summary>
    public static Logger Logger() => new() { Sink = null };
}
