using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// A shader and its named properties (floats, colours, vectors), shared by every <see cref="Renderer"/>
/// that uses it: changing a shared material changes them all. A renderer that needs its own values either
/// sets a property block (<see cref="Renderer.SetPropertyBlock"/>) or takes its own copy through
/// <see cref="Renderer.Material"/>. Colours are RGBA in 0..1.
/// </summary>
public sealed class Material : ShaderPropertySet
{
    /// <summary>
    /// A material of <paramref name="shader"/> with no property set: every property reads the shader's default.
    /// </summary>
    public Material(ShaderKind shader = ShaderKind.Toon, string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with the same shader and properties (a renderer's own instance).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Backdrop = source.Backdrop;
        Name = source.Name + " (Instance)";
        _props.CopyFrom(source._props);
    }

    /// <summary>The material's name, for the log and the debug screens.</summary>
    public string Name { get; set; }
    /// <summary>
    /// The shader the material draws with; it also decides the defaults and whether it is transparent.
    /// </summary>
    public ShaderKind Shader { get; set; }

    /// <summary>
    /// Scenery far and wide (land, hills, trees): drawn after the rest of the opaque scene, so the depth test skips
    /// it wherever the course covers it, and one mesh at a time (each is already merged).
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>Drawn after the opaque scene with blending (glass); decided by the shader.</summary>
    public bool IsTransparent => Shader == ShaderKind.Glass;

    /// <summary>The "_Color" property.</summary>
    public Vector4 Color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }


    /// <summary>The float property <paramref name="name"/>, or the shader's default for it.</summary>
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    /// <summary>
    /// The float property of id <paramref name="id"/> (see <see cref="ShaderProperty.ToId"/>), or the shader's default
    /// for it.
    /// </summary>
    public float GetFloat(int id) => (_props.TryGet(id, out var v) ? v : Defaults.Of(Shader, id)).X;
    /// <summary>
    /// The colour property <paramref name="name"/> (linear RGBA 0..1), or the shader's default for it.
    /// </summary>
    public Vector4 GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    /// <summary>
    /// The colour property of id <paramref name="id"/> (linear RGBA 0..1), or the shader's default for it.
    /// </summary>
    public Vector4 GetColor(int id) => _props.TryGet(id, out var v) ? v : Defaults.Of(Shader, id);
    /// <summary>The vector property <paramref name="name"/>, or the shader's default for it.</summary>
    public Vector4 GetVector(string name) => GetColor(ShaderProperty.ToId(name));
    /// <summary>The vector property of id <paramref name="id"/>, or the shader's default for it.</summary>
    public Vector4 GetVector(int id) => GetColor(id);

    /// <summary>True when the property was set on this material (defaults do not count).</summary>
    public bool HasProperty(string name) => _props.IndexOf(ShaderProperty.ToId(name)) >= 0;

    /// <summary>The name and shader, for the log.</summary>
    public override string ToString() => $"{Name} ({Shader})";

    /// <summary>What a property reads when neither the material nor a property block set it.</summary>
    internal static class Defaults
    {
        public static Vector4 Of(ShaderKind shader, int id)
        {
            if (id == ShaderProperty.Color)
                return shader switch
                {
                    ShaderKind.Glass => new(0.85f, 0.95f, 1f, 0.35f),
                    ShaderKind.Liquid => new(0.95f, 0.35f, 0.2f, 1f),
                    _ => Vector4.One,
                };
            if (id == ShaderProperty.OutlineColor) return new(0.1f, 0.08f, 0.12f, 1f);
            if (id == ShaderProperty.OutlineWidth) return new(shader == ShaderKind.Toon ? 0.025f : 0f, 0, 0, 0);
            if (id == ShaderProperty.FillAmount) return new(0.6f, 0, 0, 0);
            if (id == ShaderProperty.Tint) return Vector4.One;
            if (id == ShaderProperty.Glossiness) return new(0.8f, 0, 0, 0);
            if (id == ShaderProperty.SurfaceColor) return new(-1f, -1f, -1f, -1f); // negative: lighter _Color
            return Vector4.Zero;
        }
    }
}
