namespace Shardfall.Engine.Animation;

/// <summary>What a track animates on its target.</summary>
public enum AnimProperty : byte
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation, keyed as Euler degrees.</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>Alpha of a UI group (or the fader) on the target; the key's X is the alpha.</summary>
    Alpha,
}
