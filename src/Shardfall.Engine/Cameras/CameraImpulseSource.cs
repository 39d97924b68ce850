using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Cameras;

/// <summary>An authored shake (a landing thump, a shattering): call <see cref="GenerateImpulse()"/> to shake the main camera.</summary>
public sealed class CameraImpulseSource : Component
{
    public float Amplitude = 0.3f;
    public float Duration = 0.3f;

    public void GenerateImpulse() => GenerateImpulse(1f);

    /// <summary>Shakes with the authored amplitude times <paramref name="strength"/>.</summary>
    public void GenerateImpulse(float strength) => CameraBrain.MainOf(Runtime)?.Shake(Amplitude * strength, Duration);
}
