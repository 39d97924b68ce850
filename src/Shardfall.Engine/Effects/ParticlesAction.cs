namespace Shardfall.Engine.Effects;

public enum ParticlesAction : byte { Play, Stop, Emit }
