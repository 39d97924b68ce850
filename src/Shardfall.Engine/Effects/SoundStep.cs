namespace Shardfall.Engine.Effects;

/// <summary>Plays a clip once, at a volume and a pitch picked at random in [<see cref="PitchMin"/>, <see cref="PitchMax"/>].</summary>
public sealed record SoundStep : FeedbackStep
{
    /// <summary>The clip's name in the sound catalogue; an unknown name plays nothing.</summary>
    public string Clip { get; set; } = "";
    /// <summary>Loudness 0..1 before the master volume.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>The lowest play-rate picked (1 as recorded).</summary>
    public float PitchMin { get; set; } = 1f;
    /// <summary>
    /// The highest play-rate picked; at or below <see cref="PitchMin"/> the pitch is always <see cref="PitchMin"/>.
    /// </summary>
    public float PitchMax { get; set; } = 1f;

    /// <summary>Sets both ends of the pitch range (a pouring sound rising with the fill).</summary>
    public float Pitch { set { PitchMin = value; PitchMax = value; } }

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        float pitch = PitchMax > PitchMin ? seq.RuntimeOf.Random.Range(PitchMin, PitchMax) : PitchMin;
        SoundPlayers.Of(seq.RuntimeOf).Play(Clip, Volume, pitch);
    }
}
