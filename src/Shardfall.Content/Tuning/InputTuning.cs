using System.Text.Json.Serialization;
using Shardfall.Content.Loading;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Content.Tuning;

/// <summary>The "input" section of content/tuning.json: how far drags and the keys' finger push, named as on <see cref="PlayerInput"/>.</summary>
public sealed record InputTuning
{
    [JsonPropertyName("_notes")] public string? Notes { get; set; }

    public float? SwipeSensitivity { get; set; }
    public float? KeySideSpeed { get; set; }
    public float? KeySlideSpeed { get; set; }

    /// <summary>Sets every value given here on <paramref name="input"/>; the rest keep what it has.</summary>
    public void ApplyTo(PlayerInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (SwipeSensitivity is { } sensitivity) input.swipeSensitivity = sensitivity;
        if (KeySideSpeed is { } side) input.keySideSpeed = side;
        if (KeySlideSpeed is { } slide) input.keySlideSpeed = slide;
    }

    internal void Validate(ContentChecker check, string path)
    {
        check.Positive(SwipeSensitivity, path + ".swipeSensitivity", required: false);
        check.Positive(KeySideSpeed, path + ".keySideSpeed", required: false);
        // Pixels per second of the 540 x 960 reference screen, not metres: the finger may cross the screen many
        // times a second, but a slide past 100 000 px/s is no speed a hand makes.
        check.Range(KeySlideSpeed, path + ".keySlideSpeed", 1f, ContentChecker.MaxNumber, required: false, "a speed in pixels per second");
    }
}
