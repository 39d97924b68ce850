/*
 * Ties keys of the bolt section to fields of PlayerBoltPowerup: a static table pairs each key with
 * a setter and a rule, and the base class reads it through Values.
 */
using System.Text.Json.Serialization;
using Shardfall.Game.PlayerControl;
using Value = Shardfall.Content.Tuning.TuningValue<Shardfall.Game.PlayerControl.PlayerBoltPowerup>;

namespace Shardfall.Content.Tuning;

/// <summary>The "bolt" section of content/tuning.json: the powerup's timings and drain, named as on <see cref="PlayerBoltPowerup"/>.</summary>
[JsonConverter(typeof(TuningSectionConverter<BoltTuning, PlayerBoltPowerup>))]
public sealed class BoltTuning : TuningSection<PlayerBoltPowerup>
{
    /// <summary>
    /// The strings are the JSON keys, "newAddedDealy" included, so respelling one changes what
    /// tuning.json must contain.
    /// </summary>
    private static readonly Value[] s_values =
    [
        Value.Number("powerupActivationTime", (b, v) => b.powerupActivationTime = v, TuningRule.NotNegative),
        Value.Number("powerupActiveTime", (b, v) => b.powerupActiveTime = v, TuningRule.NotNegative),
        Value.Number("resettingSpeed", (b, v) => b.resettingSpeed = v, TuningRule.NotNegative),
        Value.Number("newAddedDealy", (b, v) => b.newAddedDealy = v, TuningRule.NotNegative),
    ];

    internal override IReadOnlyList<Value> Values => s_values;
}
