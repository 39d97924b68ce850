namespace Shardfall.Bot;

/// <summary>How the bot plays: the way a good player does, or into every obstacle and bad gate (to prove a level can be lost).</summary>
public enum BotStyle { Careful, Reckless }
