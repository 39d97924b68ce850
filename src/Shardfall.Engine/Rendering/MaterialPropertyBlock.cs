using System.Numerics;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Per-renderer values that beat the material's without copying it (a stair's own colour, a pouring
/// glass's fill). Set it on a renderer with <see cref="Renderer.SetPropertyBlock"/>; the renderer keeps a reference.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderPropertySet
{
    /// <summary>True when the block sets nothing, so the renderer draws with its material's values alone.</summary>
    public bool IsEmpty => _props.Count == 0;


    /// <summary>
    /// The block's value of the property of id <paramref name="id"/> (a float in X); false when the block does not set
    /// it.
    /// </summary>
    public bool TryGet(int id, out Vector4 value) => _props.TryGet(id, out value);
    /// <summary>
    /// Takes the property <paramref name="name"/> off the block, so the material's value shows again; false when it was
    /// not set.
    /// </summary>
    public bool Remove(string name) => _props.Remove(ShaderProperty.ToId(name));
    /// <summary>Takes every property off the block.</summary>
    public void Clear() => _props.Clear();
}
