using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Per-renderer values that beat the material's without copying it (a stair's own colour, a pouring
/// glass's fill). Set it on a renderer with <see cref="Renderer.SetPropertyBlock"/>; the renderer keeps a reference.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderPropertySet
{
    public bool IsEmpty => _props.Count == 0;


    public bool TryGet(int id, out Vector4 value) => _props.TryGet(id, out value);
    public bool Remove(string name) => _props.Remove(ShaderProperty.ToId(name));
    public void Clear() => _props.Clear();
}
