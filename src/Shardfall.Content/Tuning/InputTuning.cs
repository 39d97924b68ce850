using System.Text.Json.Serialization;
using Shardfall.Content.Loading;
using Shardfall.Game.PlayerControl;
using Value = Shardfall.Content.Tuning.TuningValue<Shardfall.Game.PlayerControl.PlayerInput>;

namespace Shardfall.Content.Tuning;

/// <summary>The "input" section of content/tuning.json: how far drags and the keys' finger push, named as on <see cref="PlayerInput"/>.</summary>
[JsonConverter(typeof(TuningSectionConverter<InputTuning, PlayerInput>))]
public sealed class InputTuning : TuningSection<PlayerInput>
{
    private static readonly Value[] s_values =
    [
        Value.Number("swipeSensitivity", (i, v) => i.swipeSensitivity = v, TuningRule.Positive),
        Value.Number("keySideSpeed", (i, v) => i.keySideSpeed = v, TuningRule.Positive),
        // Pixels per second of the 540 x 960 reference screen, not metres: the finger may cross the screen many
        // times a second, but a slide past 100 000 px/s is no speed a hand makes.
        Value.Number("keySlideSpeed", (i, v) => i.keySlideSpeed = v, TuningRule.Range(1f, ContentChecker.MaxNumber, "a speed in pixels per second")),
    ];

    internal override IReadOnlyList<Value> Values => s_values;
}
