using System.Text.Json.Serialization;
using Shardfall.Content.Loading;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Content.Tuning;

/// <summary>The "bolt" section of content/tuning.json: the powerup's timings and drain, named as on <see cref="PlayerBoltPowerup"/>.</summary>
public sealed record BoltTuning
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }

    public float? PowerupActivationTime { get; set; }
    public float? PowerupActiveTime { get; set; }
    public float? ResettingSpeed { get; set; }
    public float? NewAddedDealy { get; set; }

    /// <summary>Sets every value given here on <paramref name="bolt"/>; the rest keep what it has.</summary>
    public void ApplyTo(PlayerBoltPowerup bolt)
    {
        ArgumentNullException.ThrowIfNull(bolt);
        if (PowerupActivationTime is { } windUp) bolt.powerupActivationTime = windUp;
        if (PowerupActiveTime is { } active) bolt.powerupActiveTime = active;
        if (ResettingSpeed is { } drain) bolt.resettingSpeed = drain;
        if (NewAddedDealy is { } pause) bolt.newAddedDealy = pause;
    }

    internal void Validate(ContentChecker check, string path)
    {
        check.NotNegative(PowerupActivationTime, path + ".powerupActivationTime", required: false);
        check.NotNegative(PowerupActiveTime, path + ".powerupActiveTime", required: false);
        check.NotNegative(ResettingSpeed, path + ".resettingSpeed", required: false);
        check.NotNegative(NewAddedDealy, path + ".newAddedDealy", required: false);
    }
}
