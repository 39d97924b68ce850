using System.Numerics;

namespace Shardfall.Content.Look;

/// <summary>The final grade of the picture: saturation and contrast (1 = unchanged), a tint, and the vignette's darkness.</summary>
public sealed record Grade(float Saturation, float Contrast, Vector4 Tint, float Vignette)
{
    public static Grade Neutral { get; } = new(1f, 1f, Vector4.One, 0f);
}
