using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform while the object is
/// active, the component enabled and <see cref="Visible"/> set. Values in a property block beat the
/// material's; <see cref="Material"/> gives the renderer its own copy on first use, <see cref="SharedMaterial"/>
/// the one it shares.
/// </summary>
public sealed class Renderer : Component
{
    [NonCloned] private int _slot = -1;
    private Material? _shared;
    [NonCloned] private bool _ownsMaterial;
    private MaterialPropertyBlock? _block;

    /// <summary>The mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Drawn only while true (hidden renderers keep their place and material).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Casts a soft dark blob on the surfaces right below it (bodies: the player, fragile items).</summary>
    public bool CastShadow { get; set; }

    /// <summary>The material as shared with other renderers. Writing it drops the renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: on first read the shared one is copied, so later writes touch this
    /// renderer only. Writing assigns a material this renderer then owns.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = _shared == null ? new Material() : new Material(_shared);
                _ownsMaterial = true;
            }
            return _shared!;
        }
        set { _shared = value; _ownsMaterial = true; }
    }

    /// <summary>True once the renderer holds a copy of its own (after reading <see cref="Material"/>).</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>
    /// Gives the renderer values that beat its material's (the block is kept by reference, so later changes show); null
    /// takes them away.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => _block = block;
    /// <summary>The property block in use, or null.</summary>
    public MaterialPropertyBlock? GetPropertyBlock() => _block;
    internal MaterialPropertyBlock? PropertyBlock => _block;

    /// <summary>The value drawn for a property: the property block's, else the material's, else the shader default.</summary>
    public Vector4 GetValue(int id)
    {
        if (_block != null && _block.TryGet(id, out var v)) return v;
        if (_shared != null) return _shared.GetColor(id);
        return Material.Defaults.Of(ShaderKind.Toon, id);
    }

    /// <summary>
    /// The value drawn for the property <paramref name="name"/>: the property block's, else the material's, else the
    /// shader default.
    /// </summary>
    public Vector4 GetValue(string name) => GetValue(ShaderProperty.ToId(name));

    /// <summary>True when the value drawn for a property was written as a vector (not a float or a colour).</summary>
    internal bool IsVectorValue(int id)
    {
        if (_block != null)
        {
            int b = _block.Properties.IndexOf(id);
            if (b >= 0) return _block.Properties.TypeAt(b) == PropertyType.Vector;
        }
        if (_shared == null) return false;
        int m = _shared.Properties.IndexOf(id);
        return m >= 0 && _shared.Properties.TypeAt(m) == PropertyType.Vector;
    }

    /// <summary>The box around the mesh as drawn this frame, in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            var m = DrawMatrix;
            return Mesh.Bounds.Transformed(m);
        }
    }

    /// <summary>Where the renderer is drawn (interpolated for physics bodies).</summary>
    internal Matrix4x4 DrawMatrix
    {
        get
        {
            var rt = GameObject.Runtime;
            return rt == null ? Transform.LocalToWorld : RenderWorld.Of(rt).PoseOf(Transform);
        }
    }

    internal bool ShouldDraw => Visible && Mesh != null && _shared != null;

    /// <inheritdoc/>
    protected internal override void OnBecameActive() => RenderWorld.Add(RenderWorld.Of(Runtime).Renderers, this, ref _slot);
    /// <inheritdoc/>
    protected internal override void OnBecameInactive() => RenderWorld.Remove(RenderWorld.Of(Runtime).Renderers, ref _slot, s_setSlot);
    private static readonly Action<Renderer, int> s_setSlot = static (r, i) => r._slot = i;
}
