namespace Shardfall.Engine.Rendering.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace : byte
{
    /// <summary>Particles move with the effect's object (a trail of sparks on the player).</summary>
    Local,
    /// <summary>Particles stay where they were emitted (dust left behind).</summary>
    World,
}
