using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Everything drawable in one runtime: renderers, world text labels and sprites register here while they are
/// active, so a backend walks flat lists instead of the scene tree. Headless runs keep the same lists and
/// simply never draw them.
/// </summary>
public sealed partial class RenderWorld
{
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<WorldTextLabel> Labels = new();
    internal readonly List<WorldSprite> Sprites = new();

    /// <summary>The drawables of <paramref name="runtime"/>, made on first use.</summary>
    public static RenderWorld Of(Runtime runtime) => runtime.Services.GetOrAdd(static r => new RenderWorld(r));

    private RenderWorld(Runtime runtime)
    {
        _runtime = runtime;
        _layOut = LayOutLabelsForMainCamera;
        runtime.AddEndOfFrameHandler(_layOut);
    }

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
