using System.Numerics;
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Light, fog and sky of the scene. Fog is linear from <see cref="FogStart"/> to <see cref="FogEnd"/> metres
/// from the camera; the sky is a vertical gradient from <see cref="SkyBottom"/> at the horizon to <see cref="SkyTop"/>.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the thread's current runtime.</summary>
    public static RenderSettings Current => RenderWorld.Of(Runtime.Current).Settings;

    /// <summary>Whether the scene fades into <see cref="FogColor"/> with distance.</summary>
    public bool Fog { get; set; } = true;
    /// <summary>The colour far things fade into, linear RGBA 0..1.</summary>
    public Vector4 FogColor { get; set; } = new(0.78f, 0.86f, 0.96f, 1f);
    /// <summary>Distance in metres from the camera where the fog begins.</summary>
    public float FogStart { get; set; } = 25f;
    /// <summary>Distance in metres from the camera where the fog is complete.</summary>
    public float FogEnd { get; set; } = 90f;

    /// <summary>The sky's colour at the top of the picture, linear RGBA 0..1.</summary>
    public Vector4 SkyTop { get; set; } = new(0.36f, 0.6f, 0.93f, 1f);
    /// <summary>The sky's colour at the horizon, linear RGBA 0..1.</summary>
    public Vector4 SkyBottom { get; set; } = new(0.8f, 0.88f, 0.97f, 1f);

    /// <summary>Direction the sunlight travels (from the sun towards the ground), normalised on use.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    /// <summary>The sunlight's colour and strength, linear RGB 0..1.</summary>
    public Vector4 LightColor { get; set; } = new(1f, 0.97f, 0.9f, 1f);
    /// <summary>The light every surface gets from all around, shadowed or not, linear RGB 0..1.</summary>
    public Vector4 AmbientColor { get; set; } = new(0.45f, 0.5f, 0.62f, 1f);

    /// <summary>How dark a contact shadow is right under a body (0 = none, 1 = black).</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>The final grade of the picture: 1 leaves colours as drawn, 0 is grey.</summary>
    public float Saturation { get; set; } = 1f;
    /// <summary>Contrast about mid-grey: 1 leaves colours as drawn.</summary>
    public float Contrast { get; set; } = 1f;
    /// <summary>Multiplied into the whole picture.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;
    /// <summary>How much the corners darken (0 = none, 1 = black).</summary>
    public float Vignette { get; set; }
}
