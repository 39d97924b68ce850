using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Everything drawable in one runtime: renderers, world text labels and sprites register here while they are
/// active, so a backend walks flat lists instead of the scene tree. Headless runs keep the same lists and
/// simply never draw them.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<WorldTextLabel> Labels = new();
    internal readonly List<WorldSprite> Sprites = new();

    /// <summary>The drawables of <paramref name="runtime"/>, made on first use.</summary>
    public static RenderWorld Of(Runtime runtime) => runtime.Services.GetOrAdd(static _ => new RenderWorld());

    /// <summary>Fog, sky, light: one set per runtime.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Renderers active now.</summary>
    public int RendererCount => Renderers.Count;
    /// <summary>World text labels active now.</summary>
    public int LabelCount => Labels.Count;
    /// <summary>World sprites active now.</summary>
    public int SpriteCount => Sprites.Count;

    /// <summary>
    /// Where a transform is drawn this frame. By default a moving body (and everything under it) is drawn
    /// between its last two fixed-step poses, so 50 Hz physics looks smooth at any frame rate; other
    /// transforms are drawn where they are.
    /// </summary>
    public Func<Transform, Matrix4x4> PoseOf { get; set; } = s_defaultPose;
    private static readonly Func<Transform, Matrix4x4> s_defaultPose = InterpolatedPose;

    internal static Matrix4x4 InterpolatedPose(Transform t)
    {
        var body = t.GameObject.GetComponentInParent<Physics.Rigidbody>();
        if (body == null || !body.IsActiveAndEnabled || body.IsKinematic && body.Velocity == Vector3.Zero) return t.LocalToWorld;
        body.GetInterpolatedPose(out var position, out var rotation);
        var bodyTransform = body.Transform;
        var drawnBody = Matrix4x4.CreateScale(bodyTransform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        if (bodyTransform == t) return drawnBody;
        // A child keeps its placement relative to the body.
        Matrix4x4.Invert(bodyTransform.LocalToWorld, out var worldToBody);
        return t.LocalToWorld * worldToBody * drawnBody;
    }

    internal static void Add<T>(List<T> list, T item, ref int slot) where T : class
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    internal static void Remove<T>(List<T> list, ref int slot, Action<T, int> setSlot) where T : class
    {
        if (slot < 0) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
        slot = -1;
    }
}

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
