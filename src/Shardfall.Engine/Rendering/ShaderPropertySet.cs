using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>Named float, colour and vector values, by name or by property id (the shared half of materials and property blocks).</summary>
public abstract class ShaderPropertySet
{
    private protected readonly PropertyTable _props = new();

    internal PropertyTable Properties => _props;

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    public void SetFloat(int id, float value) => _props.Set(id, new Vector4(value, 0, 0, 0), PropertyType.Float);
    public void SetColor(string name, Vector4 value) => SetColor(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Vector4 value) => _props.Set(id, value, PropertyType.Color);
    public void SetVector(string name, Vector4 value) => SetVector(ShaderProperty.ToId(name), value);
    public void SetVector(int id, Vector4 value) => _props.Set(id, value, PropertyType.Vector);
}
