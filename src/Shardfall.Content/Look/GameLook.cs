using System.Numerics;
using Shardfall.Engine.Audio;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Game.Core;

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

/// <summary>
/// content/look.json after checking, with the sounds its cues play: the environments by name, every feedback
/// cue of the game (look.json's values over the shipped ones) and the clips read from content/sounds.
/// </summary>
public sealed record GameLook(
    IReadOnlyDictionary<string, EnvironmentLook> Environments,
    IReadOnlyDictionary<string, FeedbackCue> Cues,
    IReadOnlyDictionary<string, AudioClip> Sounds)
{
    /// <summary>The environment of the game scene.</summary>
    public const string DayEnvironment = "day";
    /// <summary>The environment of the toon scene.</summary>
    public const string ToonEnvironment = "toon";

    /// <summary>The environments every look must have: the scenes pick them by these names.</summary>
    public static IReadOnlyList<string> RequiredEnvironments { get; } = [DayEnvironment, ToonEnvironment];

    /// <summary>
    /// The scenery built for this look, by environment and course (see <see cref="Worlds.WorldDresser"/>): built once,
    /// kept for the next attempt and for every game played with this look. Lock it to use it.
    /// </summary>
    internal Dictionary<string, IReadOnlyList<Worlds.SceneryPiece>> BuiltScenery { get; } = new(StringComparer.Ordinal);

    /// <summary>The environment called <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">naming the environments there are.</exception>
    public EnvironmentLook Environment(string name) => Environments.TryGetValue(name, out var e)
        ? e : throw new KeyNotFoundException($"no environment '{name}' (there are: {string.Join(", ", Environments.Keys)})");

    /// <summary>Gives <paramref name="runtime"/> the cues and makes every sound playable by its name.</summary>
    public void UseOn(Runtime runtime)
    {
        FeedbackCues.Use(runtime, Cues);
        var audio = AudioSystem.Of(runtime);
        foreach (var (name, clip) in Sounds) audio.Register(name, clip);
    }
}
