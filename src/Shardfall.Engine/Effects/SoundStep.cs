namespace Shardfall.Engine.Effects;

/// <summary>Plays a clip once, at a volume and a pitch picked at random in [<see cref="PitchMin"/>, <see cref="PitchMax"/>].</summary>
public sealed record SoundStep : FeedbackStep
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public float PitchMin { get; set; } = 1f;
    public float PitchMax { get; set; } = 1f;

    /// <summary>Sets both ends of the pitch range (a pouring sound rising with the fill).</summary>
    public float Pitch { set { PitchMin = value; PitchMax = value; } }

    internal override void Start(FeedbackSequence seq, ref StepState st)
    {
        float pitch = PitchMax > PitchMin ? seq.RuntimeOf.Random.Range(PitchMin, PitchMax) : PitchMin;
        SoundPlayers.Of(seq.RuntimeOf).Play(Clip, Volume, pitch);
    }
}
