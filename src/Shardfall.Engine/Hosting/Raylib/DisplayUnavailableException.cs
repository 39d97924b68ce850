namespace Shardfall.Engine.Hosting;

/// <summary>Thrown when no window can be opened here (no display); the App prints the message and exits with code 3.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
