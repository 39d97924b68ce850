namespace Shardfall.Bot;

/// <summary>How one attempt at a level went.</summary>
public enum ProbeOutcome { Won, Failed, TimedOut }
