using System.Numerics;

namespace Shardfall.Content.Look;

/// <summary>Tiles of <see cref="Tile"/> metres shaded <see cref="Strength"/> apart and trims along both edges of the track's top.</summary>
public sealed record TrackPattern(float Tile, float Strength, Vector4 Trim, float TrimWidth)
{
    public static TrackPattern None { get; } = new(0f, 0f, Vector4.One, 0f);
}
