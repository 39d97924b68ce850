using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Core;

/// <summary>
/// The game's feedback cues by name (the field or moment they belong to). <see cref="BuiltIn"/> is what the game
/// ships; content/look.json repeats it for designers, and <see cref="Use"/> puts its values on a runtime. A scene
/// built in code with no content sounds as shipped.
/// </summary>
public static class FeedbackCues
{
    // The cues a runtime was given, as its service.
    private sealed record RuntimeCues(IReadOnlyDictionary<string, FeedbackCue> Cues);

    private static FeedbackCue Sound(string clip, float volume, float pitchMin = 1f, float pitchMax = 1f) =>
        new() { Sound = clip, Volume = volume, PitchMin = pitchMin, PitchMax = pitchMax };

    /// <summary>
    /// The cues as the game ships them. Two are only read for their sound: "glassRoll" (the rolling loop, whose
    /// volume and pitch follow the speed) and "coinTick" (the celebration's count, its pitch climbing with it).
    /// </summary>
    public static IReadOnlyDictionary<string, FeedbackCue> BuiltIn { get; } = new Dictionary<string, FeedbackCue>(StringComparer.Ordinal)
    {
        // The contact code: bumps, gates, decision gates and stairs.
        ["glassCling"] = Sound("clink", 0.7f, 0.95f, 1.05f),
        ["healthGain_positive"] = Sound("gate_up", 0.6f, 1.14f, 1.26f),
        ["healthGain_negative"] = Sound("gate_down", 0.6f, 0.855f, 0.945f),
        ["impactResistance_positive"] = Sound("gate_up", 0.6f, 1.045f, 1.155f),
        ["impactResistance_negative"] = Sound("gate_down", 0.5f, 0.76f, 0.84f),
        ["glideTimeGain_positive"] = Sound("gate_up", 0.6f, 0.95f, 1.05f),
        ["glideTimeGain_negative"] = Sound("gate_down", 0.5f, 0.76f, 0.84f),
        ["refill"] = Sound("pour", 0.6f, 0.95f, 1.05f),
        ["heal"] = Sound("gate_up", 0.6f, 0.855f, 0.945f),
        ["impactOnBoltPowerUp"] = Sound("shatter", 0.6f, 1.045f, 1.155f) with { Shake = 0.25f, ShakeSeconds = 0.2f },
        ["redDamage"] = Sound("crack", 0.8f, 0.665f, 0.735f) with { Shake = 0.35f, ShakeSeconds = 0.2f },
        // The evolution gates and tier changes.
        // The pulse of the panel the player went through (its burst is tinted by the gate).
        ["gatePassed"] = new() { Punch = 0.22f, PunchSeconds = 0.35f },
        ["blueGate"] = Sound("gate_up", 0.7f, 1.35f, 1.5f) with { Punch = 0.12f },
        ["redGate"] = Sound("gate_down", 0.6f, 0.8f, 0.9f),
        ["evolved"] = Sound("clink", 1f, 1.6f, 1.7f) with { Punch = 0.3f },
        ["devolved"] = Sound("shatter", 0.8f, 1.1f, 1.2f) with { Shake = 0.18f },
        // The fragile item cracking and breaking.
        ["glassBrokenPieces"] = Sound("crack", 0.9f, 0.9f, 1.15f) with { Shake = 0.06f },
        ["itemBroken"] = Sound("shatter", 1f, 0.9f, 1.1f) with { Shake = 0.3f },
        // Player gear and course pieces.
        ["glassRoll"] = Sound("rolling", 1f),
        ["boltPowerupActivated"] = Sound("bolt", 0.7f) with { Shake = 0.15f, ShakeSeconds = 0.35f },
        ["paraShootOpen"] = Sound("whoosh", 0.5f, 0.9f, 1f),
        ["pillowImpact"] = Sound("pillow", 0.8f, 0.9f, 1.1f),
        // The squash of the item touching down after a jump, a glide or a fall: how much flatter it gets, how long it springs.
        ["landed"] = new() { Punch = 0.34f, PunchSeconds = 0.4f },
        ["trampolineTriggered"] = Sound("trampoline", 0.7f, 0.95f, 1.05f),
        ["coinsCollect"] = Sound("coin", 0.6f, 1f, 1.1f),
        ["boltCollect"] = Sound("bolt", 0.5f, 1.3f, 1.4f),
        // Rewards at the level end.
        ["stairRewarded"] = Sound("fanfare", 0.8f) with { Shake = 0.15f, ShakeSeconds = 0.25f },
        ["newHighScoreFlagPlaced"] = Sound("coin", 0.7f, 1.2f, 1.3f) with { Punch = 0.35f, PunchSeconds = 0.4f },
        ["bankCoinCollect"] = Sound("clink", 0.6f, 1.3f, 1.5f) with { Punch = 0.12f, PunchSeconds = 0.2f },
        ["liquidInsideGlass"] = Sound("pour", 0.5f),
        ["filledContainersCount"] = Sound("clink", 0.8f),
        ["pouringStageResult"] = Sound("fanfare", 1f),
        // Screens.
        ["buttonClicked"] = Sound("click", 0.8f),
        ["nextButton"] = Sound("click", 0.7f) with { Punch = 0.12f, PunchSeconds = 0.2f },
        ["coinLanded"] = new() { Punch = 0.18f, PunchSeconds = 0.12f },
        ["coinTick"] = Sound("coin", 0.5f),
        ["starShow"] = Sound("clink", 0.5f) with { Punch = 0.25f, PunchSeconds = 0.25f },
        ["poperUnlocked"] = Sound("fanfare", 0.9f),
        ["unlocked"] = Sound("fanfare", 0.9f) with { Punch = 0.15f, PunchSeconds = 0.35f },
        ["progressbarOpened"] = Sound("whoosh", 0.6f) with { Punch = 0.1f, PunchSeconds = 0.25f },
        ["upgrade"] = Sound("coin", 0.8f, 1.05f, 1.15f) with { Punch = 0.12f, PunchSeconds = 0.25f, Flash = new Vector4(0.55f, 0.9f, 0.6f, 1f) },
    };

    /// <summary>Every cue name, in the order of <see cref="BuiltIn"/>.</summary>
    public static IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>)BuiltIn.Keys;

    /// <summary>Gives <paramref name="runtime"/> these cues; names it does not list keep their built-in cue.</summary>
    /// <exception cref="ArgumentException">for a name the game has no cue of.</exception>
    public static void Use(Runtime runtime, IReadOnlyDictionary<string, FeedbackCue> cues)
    {
        foreach (var name in cues.Keys)
            if (!BuiltIn.ContainsKey(name)) throw new ArgumentException($"unknown feedback cue '{name}'", nameof(cues));
        runtime.Services.Set(new RuntimeCues(cues));
    }

    /// <summary>The cue called <paramref name="name"/> on the current runtime.</summary>
    /// <exception cref="KeyNotFoundException">for a name the game has no cue of (a typo in code).</exception>
    public static FeedbackCue Get(string name) => Get(Runtime.CurrentOrNull, name);

    public static FeedbackCue Get(Runtime? runtime, string name)
    {
        if (runtime?.Services.GetOrNull<RuntimeCues>() is { } given && given.Cues.TryGetValue(name, out var cue)) return cue;
        return BuiltIn.TryGetValue(name, out cue) ? cue : throw new KeyNotFoundException($"no feedback cue '{name}'");
    }
}
