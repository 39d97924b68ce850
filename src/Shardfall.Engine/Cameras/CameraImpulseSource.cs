using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Cameras;

/// <summary>An authored shake (a landing thump, a shattering): call <see cref="GenerateImpulse()"/> to shake the main camera.</summary>
public sealed class CameraImpulseSource : Component
{
    /// <summary>Largest offset of the shake in metres, at strength 1.</summary>
    public float Amplitude = 0.3f;
    /// <summary>Seconds the shake lasts, dying away.</summary>
    public float Duration = 0.3f;

    /// <summary>Shakes the main camera with the authored amplitude and duration.</summary>
    public void GenerateImpulse() => GenerateImpulse(1f);

    /// <summary>Shakes with the authored amplitude times <paramref name="strength"/>.</summary>
    public void GenerateImpulse(float strength) => CameraBrain.MainOf(Runtime)?.Shake(Amplitude * strength, Duration);
}
