using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.Core;

/// <summary>
/// What one moment of the game sounds and feels like: a sound with its volume and pitch range, a camera shake,
/// a scale punch and a colour flash, each left out when zero or absent. The code that builds a feedback
/// sequence asks <see cref="FeedbackCues"/> for its cue by name, so content/look.json can retune it.
/// </summary>
public sealed record FeedbackCue
{
    /// <summary>Name of the clip (content/sounds/NAME.wav); null: silent.</summary>
    public string? Sound { get; init; }
    public float Volume { get; init; } = 1f;
    public float PitchMin { get; init; } = 1f;
    public float PitchMax { get; init; } = 1f;
    /// <summary>Camera shake amplitude in metres; 0: no shake.</summary>
    public float Shake { get; init; }
    public float ShakeSeconds { get; init; } = 0.25f;
    /// <summary>Scale added at the punch's peak (0.2 = a 20% swell); 0: no punch.</summary>
    public float Punch { get; init; }
    public float PunchSeconds { get; init; } = 0.3f;
    /// <summary>Colour an image flashes to and fades back from; null: no flash.</summary>
    public Vector4? Flash { get; init; }
    public float FlashSeconds { get; init; } = 0.3f;

    /// <summary>
    /// Appends this cue's steps to <paramref name="sequence"/>: sound, shake, punch (on <paramref name="punchTarget"/>,
    /// flat in z for a UI element when <paramref name="flat"/>), flash (on <paramref name="flashTarget"/>).
    /// </summary>
    public FeedbackSequence AddTo(FeedbackSequence sequence, Transform? punchTarget = null, Image? flashTarget = null,
        bool flat = false, string label = "")
    {
        if (Sound != null)
            sequence.Add(new SoundStep { Label = label, Clip = Sound, Volume = Volume, PitchMin = PitchMin, PitchMax = PitchMax });
        if (Shake > 0f) sequence.Add(new CameraShakeStep { Amplitude = Shake, Duration = ShakeSeconds });
        if (Punch > 0f)
            sequence.Add(new ScalePunchStep { Target = punchTarget, Punch = new Vector3(Punch, Punch, flat ? 0f : Punch), Duration = PunchSeconds });
        if (Flash is { } flash && flashTarget != null) sequence.Add(new FlashStep { Target = flashTarget, Color = flash, Duration = FlashSeconds });
        return sequence;
    }
}
