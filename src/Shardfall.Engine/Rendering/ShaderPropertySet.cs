using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>Named float, colour and vector values, by name or by property id (the shared half of materials and property blocks).</summary>
public abstract class ShaderPropertySet
{
    private protected readonly PropertyTable _props = new();

    internal PropertyTable Properties => _props;

    /// <summary>Sets the float property <paramref name="name"/>.</summary>
    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    /// <summary>Sets the float property of id <paramref name="id"/> (see <see cref="ShaderProperty.ToId"/>).</summary>
    public void SetFloat(int id, float value) => _props.Set(id, new Vector4(value, 0, 0, 0), PropertyType.Float);
    /// <summary>Sets the colour property <paramref name="name"/> (linear RGBA 0..1).</summary>
    public void SetColor(string name, Vector4 value) => SetColor(ShaderProperty.ToId(name), value);
    /// <summary>Sets the colour property of id <paramref name="id"/> (linear RGBA 0..1).</summary>
    public void SetColor(int id, Vector4 value) => _props.Set(id, value, PropertyType.Color);
    /// <summary>Sets the vector property <paramref name="name"/>.</summary>
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);
    /// <summary>Sets the vector property of id <paramref name="id"/>.</summary>
    public void SetVector(int id, Vector4 value) => _props.Set(id, value, PropertyType.Vector);
}
