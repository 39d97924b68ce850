using Shardfall.Engine.Audio;
using Shardfall.Engine.Hosting;
using Shardfall.Game.Core;

namespace Shardfall.Content.Look;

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
