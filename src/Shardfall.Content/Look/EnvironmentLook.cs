using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;

namespace Shardfall.Content.Look;

/// <summary>
/// How one scene looks: the sky's gradient, the fog, the sunlight and the ambient light, and how dark contact
/// shadows are. Every value is settled (what look.json leaves out is the engine's default).
/// </summary>
public sealed record EnvironmentLook(
    Vector4 SkyTop, Vector4 SkyBottom, bool Fog, Vector4 FogColor, float FogStart, float FogEnd,
    Vector3 LightDirection, Vector4 LightColor, Vector4 AmbientColor, float ShadowStrength)
{
    /// <summary>The course palette's names (see <see cref="CoursePalette"/>) in this world's colours; names left out keep theirs.</summary>
    public IReadOnlyDictionary<string, Vector4> Palette { get; init; } = new Dictionary<string, Vector4>();
    public TrackPattern TrackPattern { get; init; } = TrackPattern.None;
    public Grade Grade { get; init; } = Grade.Neutral;
    /// <summary>What stands beyond the track; empty: the course floats in the sky.</summary>
    public IReadOnlyList<SceneryLayer> Scenery { get; init; } = [];

    /// <summary>The engine's own settings, what an environment starts from.</summary>
    public static EnvironmentLook EngineDefault { get; } = From(new RenderSettings());

    public static EnvironmentLook From(RenderSettings s) => new(s.SkyTop, s.SkyBottom, s.Fog, s.FogColor, s.FogStart, s.FogEnd,
        s.LightDirection, s.LightColor, s.AmbientColor, s.ShadowStrength);

    /// <summary>Sets every value on <paramref name="settings"/>, so nothing of an earlier environment lingers.</summary>
    public void ApplyTo(RenderSettings settings)
    {
        settings.SkyTop = SkyTop;
        settings.SkyBottom = SkyBottom;
        settings.Fog = Fog;
        settings.FogColor = FogColor;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.LightDirection = Vector3.Normalize(LightDirection);
        settings.LightColor = LightColor;
        settings.AmbientColor = AmbientColor;
        settings.ShadowStrength = ShadowStrength;
        settings.Saturation = Grade.Saturation;
        settings.Contrast = Grade.Contrast;
        settings.Tint = Grade.Tint;
        settings.Vignette = Grade.Vignette;
    }
}
